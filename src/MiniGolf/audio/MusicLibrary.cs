using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game's music, made in code: a calm main-menu loop and a livelier course loop. Each loop is a
/// whole number of bars whose notes all fall back to silence (a note running past the end goes on at
/// the start), so it joins without a click when the music player loops it. Registered as clips under
/// the names below so scene files can give them to <see cref="Music"/>.
/// </summary>
public static class MusicLibrary
{
    public const string MAIN_MENU = "Music/MainMenu";
    public const string COURSE = "Music/Course";

    private static readonly Lazy<AudioClip> s_mainMenu = new(makeMainMenu);
    private static readonly Lazy<AudioClip> s_course = new(makeCourse);

    public static AudioClip mainMenu() => s_mainMenu.Value;

    public static AudioClip course() => s_course.Value;

    /// <summary>Registers the tracks with the world's assets; a clip already there under the name stays.</summary>
    public static void register(World world)
    {
        add(world, MAIN_MENU, mainMenu);
        add(world, COURSE, course);
    }

    /// <summary>Clips as made, once per process and shared by every world (a clip is never changed once made).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> s_made = new();

    internal static void add(World world, string name, Func<AudioClip> make)
    {
        if (!world.Assets.TryGet<AudioClip>(name, out _)) world.Assets.Register(name, s_made.GetOrAdd(name, _ => new Lazy<AudioClip>(make)).Value);
    }

    /// <summary>Four bars at 96 beats a minute: a slow arpeggio over C, A minor, F and G with a soft bass.</summary>
    private static AudioClip makeMainMenu()
    {
        const float beat = 60f / 96f;
        var buf = Synth.buffer(16 * beat);
        // chord roots in semitones from A4: C4, A3, F3, G3
        int[] roots = [-9, -12, -16, -14];
        int[][] chords = [[0, 4, 7, 12], [0, 3, 7, 12], [0, 4, 7, 12], [0, 4, 7, 11]];
        for (int bar = 0; bar < 4; bar++)
        {
            float barStart = bar * 4 * beat;
            Synth.tone(buf, barStart, 4 * beat, Synth.note(roots[bar] - 12), 0.35f, brightness: 0.1f, attack: 0.05f);
            for (int step = 0; step < 8; step++)
            {
                int interval = chords[bar][step % 4] + (step >= 4 ? 12 : 0);
                Synth.tone(buf, barStart + step * beat / 2f, beat * 1.5f, Synth.note(roots[bar] + interval), 0.2f, brightness: 0.25f);
            }
        }
        return new AudioClip(MAIN_MENU, Synth.normalise(buf, 0.7f), Synth.SAMPLE_RATE);
    }

    /// <summary>Four bars at 120 beats a minute: a bouncy tune over a walking bass, with a light kick and hat.</summary>
    private static AudioClip makeCourse()
    {
        const float beat = 0.5f;
        var buf = Synth.buffer(16 * beat);
        int[] bass = [-21, -17, -14, -17, -24, -20, -17, -20, -28, -24, -21, -24, -26, -22, -19, -22];
        int[] tune = [3, 7, 10, 7, 8, 7, 3, -2, 0, 3, 7, 3, 5, 2, -2, 2];
        for (int b = 0; b < 16; b++)
        {
            float t = b * beat;
            Synth.tone(buf, t, beat * 0.9f, Synth.note(bass[b]), 0.35f, brightness: 0.4f, attack: 0.005f);
            Synth.tone(buf, t, beat * 0.45f, Synth.note(tune[b]), 0.18f, brightness: 0.5f);
            if (b % 2 == 1) Synth.tone(buf, t + beat / 2f, beat * 0.4f, Synth.note(tune[b] + 7), 0.1f, brightness: 0.5f);
            Synth.glide(buf, t, 0.18f, 110f, 45f, 0.5f);
            Synth.noise(buf, t + beat / 2f, 0.06f, 0.06f, 0f, (uint)(b + 1));
        }
        return new AudioClip(COURSE, Synth.normalise(buf, 0.7f), Synth.SAMPLE_RATE);
    }
}
