namespace MiniGolf.Engine;

/// <summary>
/// What an ad load asks for: test devices, keywords, targeting (gender, birthday, whether the
/// audience is children) and extra key-value pairs. Made by an <see cref="AdRequestBuilder"/>; it does
/// not change once built.
/// </summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, AdGender gender, DateOnly? birthday,
        bool? childDirected, IReadOnlyList<KeyValuePair<string, string>> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        Gender = gender;
        Birthday = birthday;
        ChildDirected = childDirected;
        Extras = extras;
    }

    /// <summary>Device identifiers that get test ads, in the order added.</summary>
    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public AdGender Gender { get; }
    public DateOnly? Birthday { get; }
    /// <summary>True or false when the request says whether it is for children; null when it does not say.</summary>
    public bool? ChildDirected { get; }
    /// <summary>Extra key-value pairs for the network, in the order added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }
}
