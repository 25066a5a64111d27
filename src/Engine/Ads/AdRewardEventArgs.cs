namespace MiniGolf.Engine;

/// <summary>The reward a rewarded ad grants when its video has run to the end.</summary>
public sealed class AdRewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    /// <summary>What the reward is, such as "coins".</summary>
    public string Type { get; } = type;
}
