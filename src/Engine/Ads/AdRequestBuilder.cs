/*
 * Gathers the options of an ad load in any order until Build turns them into a request. Added
 * values pile up, duplicates included, while a repeated setter overwrites its earlier value.
 */
namespace MiniGolf.Engine;

/// <summary>Builds an <see cref="AdRequest"/>; each call returns the builder, so calls chain.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _testDevices = [];
    private readonly List<string> _keywords = [];
    private readonly List<KeyValuePair<string, string>> _extras = [];
    private AdGender _gender = AdGender.Unknown;
    private DateOnly? _birthday;
    /// <summary>
    /// Stays null until tagged, which keeps "not said" distinct from false.
    /// </summary>
    private bool? _childDirected;

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        _testDevices.Add(deviceId);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }

    public AdRequestBuilder SetGender(AdGender gender)
    {
        _gender = gender;
        return this;
    }

    public AdRequestBuilder SetBirthday(DateOnly birthday)
    {
        _birthday = birthday;
        return this;
    }

    /// <summary>Says whether the ads are for an audience of children.</summary>
    public AdRequestBuilder TagForChildDirectedTreatment(bool childDirected)
    {
        _childDirected = childDirected;
        return this;
    }

    public AdRequestBuilder AddExtra(string key, string value)
    {
        // A repeated key adds a second pair instead of replacing the first.
        _extras.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    /// <summary>
    /// The spreads copy the lists, so the builder can be used further without changing requests
    /// already built.
    /// </summary>
    public AdRequest Build() => new([.. _testDevices], [.. _keywords], _gender, _birthday, _childDirected, [.. _extras]);
}
