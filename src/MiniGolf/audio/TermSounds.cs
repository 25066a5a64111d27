using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// One jingle per golf term of the score card, made in code and registered as "Sounds/Term/" + the
/// term's key: the better the result, the higher and longer the rising phrase; results over par fall,
/// lower and heavier with every extra stroke, down to the stroke limit's groan.
/// </summary>
public static class TermSounds
{
    public const string PREFIX = "Sounds/Term/";

    /// <summary>The terms in the score card's order: the hole in one, under par (birdie, eagle, albatross), then par and over.</summary>
    public static readonly string HOLE_IN_ONE = PREFIX + "HoleInOne";
    public static readonly string[] UNDER_PAR = [PREFIX + "Birdie", PREFIX + "Eagle", PREFIX + "Albatross"];
    public static readonly string[] PAR_AND_OVER =
        [PREFIX + "Par", PREFIX + "Bogey", PREFIX + "DoubleBogey", PREFIX + "TripleBogey", PREFIX + "QuadrupleBogey", PREFIX + "BigEight"];

    /// <summary>Registers every term's clip with the world's assets; clips already there under a name stay.</summary>
    public static void register(World world)
    {
        MusicLibrary.add(world, HOLE_IN_ONE, () => rising(HOLE_IN_ONE, [3, 7, 10, 15, 19, 22, 27], 0.09f));
        for (int i = 0; i < UNDER_PAR.Length; i++)
        {
            var name = UNDER_PAR[i];
            int[] phrase = i switch { 0 => [3, 7, 10], 1 => [3, 7, 10, 15], _ => [3, 7, 10, 15, 19] };
            MusicLibrary.add(world, name, () => rising(name, phrase, 0.1f));
        }
        MusicLibrary.add(world, PAR_AND_OVER[0], () => rising(PAR_AND_OVER[0], [3, 10], 0.14f));
        for (int over = 1; over < PAR_AND_OVER.Length; over++)
        {
            var name = PAR_AND_OVER[over];
            int steps = over;
            MusicLibrary.add(world, name, () => falling(name, steps));
        }
    }

    private static AudioClip rising(string name, int[] semitones, float gap)
    {
        float seconds = gap * semitones.Length + 0.7f;
        var buf = Synth.buffer(seconds);
        for (int i = 0; i < semitones.Length; i++)
            Synth.tone(buf, i * gap, seconds - i * gap, Synth.note(semitones[i]), 0.3f, brightness: 0.4f, wrap: false);
        return new AudioClip(name, Synth.normalise(buf), Synth.SAMPLE_RATE);
    }

    /// <summary>A phrase that falls by a third for every stroke over par, starting lower each time.</summary>
    private static AudioClip falling(string name, int strokesOver)
    {
        const float step = 0.22f;
        float seconds = step * (strokesOver + 1) + 0.3f;
        var buf = Synth.buffer(seconds);
        float from = Synth.note(-strokesOver);
        for (int i = 0; i <= strokesOver; i++)
        {
            float to = from * 0.84f;
            Synth.glide(buf, i * step, step + 0.08f, from, to, 0.45f, wrap: false);
            from = to;
        }
        return new AudioClip(name, Synth.normalise(buf), Synth.SAMPLE_RATE);
    }
}
