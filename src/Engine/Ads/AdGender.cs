namespace MiniGolf.Engine;

/// <summary>The gender an ad request targets.</summary>
public enum AdGender
{
    Unknown,
    Male,
    Female,
}
