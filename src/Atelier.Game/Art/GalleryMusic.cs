using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>
/// The game's music: a theme for the menu and one for each gallery location, each a written tune over
/// its chords with its own instruments, looping seamlessly. A theme takes a moment to render, so each
/// is made once per run, on first use or ahead of time on a worker (<see cref="Prepare"/>), and shared.
/// </summary>
public static class GalleryMusic
{
    /// <summary>Theme 0 is the menu's; 1 to 5 are the locations' soundtracks in catalogue order.</summary>
    public const int ThemeCount = 6;

    public static readonly IReadOnlyList<string> Names =
        ["Atelier", "Rue des Peintres", "Grachten", "Bottega", "Uptown Gallery", "Sakura Hall"];

    static readonly Lazy<AudioClip>[] Themes = Enumerable.Range(0, ThemeCount)
        .Select(i => new Lazy<AudioClip>(() => Score(i).Render(Names[i]), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    static int _prepared;

    /// <summary>The theme's clip (rendered now if it is not ready yet). Do not write into it.</summary>
    public static AudioClip Theme(int index)
    {
        if ((uint)index >= ThemeCount) throw new ArgumentOutOfRangeException(nameof(index), $"there are {ThemeCount} themes, numbered from 0, not {index}");
        return Themes[index].Value;
    }

    /// <summary>The theme's clip if it has been rendered already; never waits.</summary>
    public static bool TryGet(int index, out AudioClip clip)
    {
        if ((uint)index < ThemeCount && Themes[index].IsValueCreated)
        {
            clip = Themes[index].Value;
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>Renders every theme on a worker, the menu's first, so that none holds up a scene later. Runs once per process.</summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref _prepared, 1) == 1) return;
        Task.Run(() =>
        {
            foreach (var theme in Themes) _ = theme.Value;
        });
    }

    internal static MusicScore Score(int index) => index switch
    {
        0 => Menu(),
        1 => Paris(),
        2 => Amsterdam(),
        3 => Florence(),
        4 => NewYork(),
        5 => Tokyo(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The menu: an unhurried electric-piano song in C over soft strings.</summary>
    static MusicScore Menu() => new MusicScore(84, 4, 16)
        .Harmony("C | G | Am | F | C | G | F | G | Am | Em | F | C | Dm | G | C | G7")
        .Line(Instrument.ElectricPiano, 1f, """
            G4:1/2 C5 E5:1 D5:1/2 C5 D5:1 | B4:1 D5 G4:2 | A4:1/2 C5 E5:1 F5:1/2 E5 D5:1 | C5:3 r:1 |
            G4:1/2 C5 E5:1 G5 E5 | D5:1 B4:1/2 C5 D5:2 | A5:1 G5:1/2 F5 E5:1 D5 | D5:1 E5:1/2 D5 B4:2 |
            C5:1 E5 A5:2 | G5:1 E5 B4:2 | A4:1/2 C5 F5:1 E5:1/2 F5 A5:1 | G5:3 E5:1 |
            F5:1 E5:1/2 D5 A4:1 D5 | B4:1 D5 G5 F5 | E5:1 D5:1/2 C5 G4:1 C5 | D5:2 B4:1 r:1
            """)
        .Held(Instrument.Pad, 0.32f, 55)
        .Broken(Instrument.MusicBox, 0.16f, 67, 1, [0, 2, 1, 2], reverb: 0.45f)
        .Bass(Instrument.Bass, 0.55f, 36, "R:3/2 R:1/2 5:2");

    /// <summary>Paris: a musette waltz in D minor, the accordion over a bass and chord "oom-pah-pah".</summary>
    static MusicScore Paris() => new MusicScore(144, 3, 32)
        .Harmony("Dm | Dm | A7 | A7 | A7 | A7 | Dm | Dm | Dm | Dm | Gm | Gm | Dm | A7 | Dm | Dm | " +
                 "F | F | C7 | C7 | C7 | C7 | F | F | Gm | Gm | Dm | Dm | Bb | A7 | Dm | A7")
        .Line(Instrument.Accordion, 0.85f, """
            A4:1 D5 F5 | A5:2 G5:1 | F5:1 E5 C#5 | E5:3 | G5:1 F5 E5 | A5:1 G5 E5 | F5:1 E5 D5 | D5:2 r:1 |
            A4:1 D5 F5 | A5:2 D6:1 | D6:1 C6 Bb5 | G5:3 | F5:1 A5 F5 | E5:1 G5 C#5 | D5:3 | r:1 A4 C5 |
            F5:2 A5:1 | C6:2 A5:1 | Bb5:1 A5 G5 | E5:2 G5:1 | Bb5:1 A5 G5 | E5:1 F5 G5 | A5:1 G5 F5 | F5:2 r:1 |
            D5:1 G5 Bb5 | D6:2 C6:1 | A5:1 F5 D5 | A5:3 | Bb5:1 A5 G5 | G5:1 E5 C#5 | D5:3 | r:1 E5 C#5
            """, reverb: 0.25f)
        .Bass(Instrument.Bass, 0.6f, 38, "R:1 r:2", "5:1 r:2")
        .Struck(Instrument.Accordion, 0.22f, 57, [(1, 0.45), (2, 0.45)])
        .Drums(Instrument.Brush, 0.12f, 1, "xoo");

    /// <summary>Amsterdam: a bright tune in F for music box and guitar, with a shaker and a soft beat.</summary>
    static MusicScore Amsterdam() => new MusicScore(108, 4, 16)
        .Harmony("F | C | Dm | Bb | F | C | Bb C | F | Bb | F | Gm | C | Dm | Bb | Gm | C7")
        .Line(Instrument.MusicBox, 0.9f, """
            C5:1/2 F5 A5 F5 C6:1 A5 | G5:1/2 E5 C5 E5 G5:2 | F5:1/2 A5 D6:1 C6:1/2 A5 F5:1 | D5:1 F5 Bb5 A5 |
            C6:1/2 A5 F5 A5 C6:1 F6 | E6:1 D6:1/2 C6 G5:2 | F5:1/2 G5 Bb5:1 A5:1/2 Bb5 G5:1 | F5:3 r:1 |
            D6:1 C6:1/2 Bb5 F5:2 | A5:1 G5:1/2 F5 C5:2 | Bb5:1/2 A5 G5 A5 Bb5:1 D6 | C6:2 E5:1 G5 |
            F5:1/2 E5 F5 A5 D6:2 | D6:1/2 C6 Bb5 A5 F5:2 | G5:1 Bb5 D6 C6 | C6:2 Bb5:1 G5
            """, reverb: 0.35f)
        .Line(Instrument.Flute, 0.3f, """
            r:4 | r:4 | r:4 | r:4 | r:4 | r:4 | r:4 | r:4 |
            F5:2 D5 | C5:2 A4 | D5:2 Bb4 | C5:2 E5 | F5:2 A5 | F5:2 D5 | D5:2 E5 | E5:2 G5
            """, reverb: 0.35f)
        .Broken(Instrument.Guitar, 0.3f, 53, 0.5, [0, 1, 2, 1, 3, 1, 2, 1])
        .Bass(Instrument.Bass, 0.55f, 36, "R:1 r:1/2 R:1/2 5:1 r:1")
        .Drums(Instrument.Kick, 0.35f, 1, "x.x.")
        .Drums(Instrument.Snare, 0.12f, 1, ".o.o", ".o.x")
        .Drums(Instrument.Shaker, 0.22f, 0.5, "oxoxoxox");

    /// <summary>Florence: a modal air in D for flute over harp and strings, as in a painter's workshop of old.</summary>
    static MusicScore Florence() => new MusicScore(80, 4, 16)
        .Harmony("Dm | C | Bb | A | Dm | F | C | A | F | C | Dm | Am | Bb | F | Gm | A")
        .Line(Instrument.Flute, 0.8f, """
            D5:3/2 E5:1/2 F5:1 A5 | G5:3/2 F5:1/2 E5:2 | F5:1 D5 Bb4 D5 | E5:2 C#5 |
            D5:1 F5 A5:3/2 G5:1/2 | A5:1 C6 F5:2 | E5:1 G5 C6 Bb5 | A5:3 r:1 |
            C6:3/2 A5:1/2 F5:1 A5 | G5:3/2 E5:1/2 C5:2 | D5:1 F5 A5 D6 | C6:3/2 B5:1/2 A5:2 |
            Bb5:1 A5:1/2 G5 F5:1 D5 | C5:1 F5 A5:2 | G5:1 Bb5 D6 Bb5 | A5:1 G5:1/2 F5 E5:1 C#5
            """, reverb: 0.4f)
        .Broken(Instrument.Harp, 0.42f, 50, 0.5, [0, 2, 4, 5, 6, 5, 4, 2], reverb: 0.45f)
        .Held(Instrument.Pad, 0.28f, 57, reverb: 0.5f)
        .Bass(Instrument.UprightBass, 0.5f, 38, "R:2 5:2");

    /// <summary>New York: a swinging tune in B-flat for vibraphone, with piano comping, a walking bass and a ride.</summary>
    static MusicScore NewYork() => new MusicScore(120, 4, 16, swing: 0.64)
        .Harmony("Bbmaj7 | Gm7 | Cm7 | F7 | Bbmaj7 | Gm7 | Cm7 F7 | Bbmaj7 | " +
                 "Ebmaj7 | Ab7 | Dm7 | G7 | Cm7 | F7 | Bbmaj7 | Cm7 F7")
        .Line(Instrument.Vibraphone, 0.8f, """
            D5:1 F5:1/2 A5:3/2 G5:1 | F5:1/2 D5 Bb4:1 r:1 D5:1/2 F5 | Eb5:3/2 G5:1/2 Bb5:1 A5 | G5:1/2 F5 Eb5 C5 A4:2 |
            r:1/2 D5 F5 A5 C6:3/2 Bb5:1/2 | A5:1 G5 D5:2 | Eb5:1 G5 A5:1/2 C6 Eb6:1 | D6:3 r:1 |
            G5:1/2 Bb5 D6:1 C6:1/2 Bb5 G5:1 | C6:1 Gb5 Eb5:2 | F5:1/2 A5 C6 A5 F5:1 D5 | B4:1 D5:1/2 F5 G5:1 F5 |
            Eb5:3/2 D5:1/2 C5:1 G5 | A5:1 C6:1/2 A5 F5:1 Eb5 | D5:2 F5:1 A5 | G5:1 Eb5 C5 A4
            """, reverb: 0.3f)
        .Struck(Instrument.ElectricPiano, 0.3f, 58, [(0, 1.2), (1.5, 0.4), (2, 1.2), (3.5, 0.4)])
        .Walking(Instrument.UprightBass, 0.7f, 34)
        .Drums(Instrument.Ride, 0.16f, 0.5, "x.x.x.x.")
        .Drums(Instrument.Ride, 0.09f, 0.5, "...o...o")
        .Drums(Instrument.HiHat, 0.14f, 1, ".x.x")
        .Drums(Instrument.Brush, 0.12f, 1, "o.o.");

    /// <summary>Tokyo: a koto melody in A minor over a soft pad, with a deep drum.</summary>
    static MusicScore Tokyo() => new MusicScore(88, 4, 16)
        .Harmony("Am | F | Em | Am | Dm | F | Em | E | F | G | Em | Am | F | G | Esus4 | E")
        .Line(Instrument.Koto, 0.85f, """
            E5:1/2 A5 B5:1 C6 B5:1/2 A5 | F5:3/2 E5:1/2 C5:2 | B4:1 E5 F5:1/2 E5 B4:1 | A4:3 r:1 |
            D5:1 F5 A5:3/2 F5:1/2 | C6:1 A5:1/2 F5 E5:2 | B5:3/2 A5:1/2 E5:1 B4 | B4:2 E5:1 r:1 |
            A5:1 C6 F6:3/2 E6:1/2 | D6:1 B5 G5:2 | E5:1/2 G5 B5:1 A5:1/2 G5 E5:1 | A5:2 C6:1 B5 |
            A5:1 F5 C6:3/2 B5:1/2 | B5:1 D6 G5:2 | A5:1 B5:1/2 A5 E5:2 | E5:2 B4:1 E5
            """, reverb: 0.4f)
        .Broken(Instrument.Koto, 0.25f, 57, 0.5, [0, -1, 2, 1, 3, -1, 2, 1], reverb: 0.4f)
        .Held(Instrument.Pad, 0.3f, 52, reverb: 0.5f)
        .Bass(Instrument.Bass, 0.45f, 33, "R:2 r:1/2 R:3/2")
        .Drums(Instrument.Taiko, 0.4f, 0.5, "x....o..", "x...x.xo")
        .Drums(Instrument.Shaker, 0.12f, 0.5, ".o.o.o.o");
}
