using System.Globalization;
using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>
/// A piece of music written down: a tempo, a metre, a chord for every stretch of each bar, and the
/// parts that play over it. Tunes are written as text ("E5:1/2 G5 r:1 | C6:2"), the accompaniment is
/// made from the chords by a few patterns (held chords, broken chords, bass figures, a walking bass,
/// a waltz, drum rows). Times are counted in beats; <see cref="Render"/> turns it into a loop.
/// </summary>
internal sealed class MusicScore
{
    readonly List<MusicTrack> _tracks = new();
    readonly List<(double Beat, double Beats, Chord Chord)> _chords = new();

    public MusicScore(double bpm, int beatsPerBar, int bars, double swing = 0.5)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Swing = swing;
    }

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    /// <summary>Where an off-beat eighth falls within its beat: 0.5 straight, about 0.62 swung.</summary>
    public double Swing { get; }
    public double Beats => Bars * BeatsPerBar;
    public double Seconds => Beats * 60 / Bpm;

    /// <summary>The chords, bar by bar ("C | Am7 | F G7"): the chords of a bar share it evenly; the list repeats to fill the piece.</summary>
    public MusicScore Harmony(string progression)
    {
        var bars = progression.Split('|', StringSplitOptions.TrimEntries);
        for (var bar = 0; bar < Bars; bar++)
        {
            var names = bars[bar % bars.Length].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0) throw new FormatException($"bar {bar + 1} of the harmony has no chord");
            var each = BeatsPerBar / (double)names.Length;
            for (var k = 0; k < names.Length; k++) _chords.Add((bar * BeatsPerBar + k * each, each, Chord.Parse(names[k])));
        }
        return this;
    }

    /// <summary>
    /// A written line. Tokens: a note ("C5", "F#4", "Bb3") or a rest ("r"), with ":beats" (a number
    /// or a fraction, kept for the tokens after it); "|" marks a bar line, which must fall on one.
    /// </summary>
    public MusicScore Line(Instrument instrument, float level, string text, float reverb = 0.3f, double from = 0, float velocity = 1f)
    {
        var notes = new List<MusicNote>();
        var beat = from;
        var length = 1.0;
        foreach (var token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                var into = beat % BeatsPerBar;
                if (Math.Abs(into) > 1e-9 && Math.Abs(into - BeatsPerBar) > 1e-9)
                    throw new FormatException($"a bar line falls {into.ToString(CultureInfo.InvariantCulture)} beats into bar {(int)(beat / BeatsPerBar) + 1}");
                continue;
            }
            var colon = token.IndexOf(':');
            var pitch = colon < 0 ? token : token[..colon];
            if (colon >= 0) length = Fraction(token[(colon + 1)..]);
            if (pitch != "r") notes.Add(Note(beat, length * 0.95, Midi(pitch), velocity));
            beat += length;
        }
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>Each chord held as a block, its notes placed from <paramref name="low"/> up within an octave.</summary>
    public MusicScore Held(Instrument instrument, float level, int low, float reverb = 0.4f)
    {
        var notes = new List<MusicNote>();
        foreach (var (beat, beats, chord) in _chords)
            foreach (var m in chord.Voicing(low)) notes.Add(Note(beat, beats, m, 1f));
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>
    /// Broken chords: every <paramref name="step"/> beats the next chord tone of <paramref name="pattern"/>
    /// (0 the lowest from <paramref name="low"/>, going up through the chord and the octaves above).
    /// </summary>
    public MusicScore Broken(Instrument instrument, float level, int low, double step, int[] pattern, float reverb = 0.3f, double ring = 1.5)
    {
        var notes = new List<MusicNote>();
        foreach (var (beat, beats, chord) in _chords)
        {
            var tones = chord.Voicing(low);
            var count = (int)Math.Round(beats / step);
            for (var k = 0; k < count; k++)
            {
                var index = pattern[k % pattern.Length];
                if (index < 0) continue;
                var m = tones[index % tones.Length] + 12 * (index / tones.Length);
                notes.Add(Note(beat + k * step, step * ring, m, k == 0 ? 1f : 0.8f));
            }
        }
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>
    /// Chords struck at the beats given in one bar (<paramref name="hits"/>: beat and length), as in a
    /// waltz's "pah-pah" or a jazz comp.
    /// </summary>
    public MusicScore Struck(Instrument instrument, float level, int low, (double Beat, double Beats)[] hits, float reverb = 0.3f)
    {
        var notes = new List<MusicNote>();
        foreach (var (beat, beats, chord) in _chords)
            foreach (var (at, length) in hits)
            {
                var into = beat % BeatsPerBar;
                if (at < into || at >= into + beats) continue;
                foreach (var m in chord.Voicing(low)) notes.Add(Note(beat - into + at, length, m, 0.85f));
            }
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>
    /// A bass figure for every chord: tokens "R" (root), "3", "5", "8" (octave), "r" (rest) with
    /// ":beats"; the root lies from <paramref name="low"/> up within an octave. Odd and even bars may
    /// take different figures (<paramref name="evenFigure"/>).
    /// </summary>
    public MusicScore Bass(Instrument instrument, float level, int low, string figure, string? evenFigure = null, float reverb = 0.1f)
    {
        var notes = new List<MusicNote>();
        foreach (var (beat, beats, chord) in _chords)
        {
            var bar = (int)(beat / BeatsPerBar);
            var at = beat;
            var length = 1.0;
            var root = chord.Root(low);
            foreach (var token in (bar % 2 == 1 && evenFigure is not null ? evenFigure : figure).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':');
                var what = colon < 0 ? token : token[..colon];
                if (colon >= 0) length = Fraction(token[(colon + 1)..]);
                if (at >= beat + beats - 1e-9) break;
                var held = Math.Min(length, beat + beats - at);
                int? m = what switch
                {
                    "R" => root,
                    "3" => root + chord.Third,
                    "5" => root + 7,
                    "8" => root + 12,
                    "r" => null,
                    _ => throw new FormatException($"'{what}' is not a bass step (R, 3, 5, 8 or r)"),
                };
                if (m is { } pitch) notes.Add(Note(at, held * 0.9, pitch, 1f));
                at += length;
            }
        }
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>A walking bass: a note on every beat, the root first, chord tones between, and the last beat leading by a half step to the next chord.</summary>
    public MusicScore Walking(Instrument instrument, float level, int low, float reverb = 0.1f)
    {
        var notes = new List<MusicNote>();
        for (var c = 0; c < _chords.Count; c++)
        {
            var (beat, beats, chord) = _chords[c];
            var next = _chords[(c + 1) % _chords.Count].Chord.Root(low);
            var root = chord.Root(low);
            var steps = (int)Math.Round(beats);
            int[] line = steps switch
            {
                1 => [root],
                2 => [root, next > root ? next - 1 : next + 1],
                3 => [root, root + 7, next > root ? next - 1 : next + 1],
                _ => [root, root + chord.Third, root + 7, next > root ? next - 1 : next + 1],
            };
            for (var k = 0; k < steps; k++) notes.Add(Note(beat + k, 0.92, line[Math.Min(k, line.Length - 1)], k == 0 ? 1f : 0.85f));
        }
        return Add(instrument, level, notes, reverb);
    }

    /// <summary>
    /// A drum row repeated every bar: one character per <paramref name="step"/> beats, "x" a hit, "o" a
    /// softer one, "." nothing. <paramref name="lastBar"/> may give the closing bar another row.
    /// </summary>
    public MusicScore Drums(Instrument instrument, float level, double step, string row, string? lastBar = null, float reverb = 0.15f)
    {
        var notes = new List<MusicNote>();
        for (var bar = 0; bar < Bars; bar++)
        {
            var pattern = bar == Bars - 1 && lastBar is not null ? lastBar : row;
            for (var k = 0; k < pattern.Length; k++)
            {
                var velocity = pattern[k] switch { 'x' => 1f, 'o' => 0.55f, _ => 0f };
                if (velocity > 0) notes.Add(Note(bar * BeatsPerBar + k * step, step, 60, velocity));
            }
        }
        return Add(instrument, level, notes, reverb);
    }

    MusicScore Add(Instrument instrument, float level, List<MusicNote> notes, float reverb)
    {
        _tracks.Add(new MusicTrack(instrument, level, notes, reverb));
        return this;
    }

    public AudioClip Render(string name) => SoundSynth.MusicLoop(name, Seconds, _tracks);

    MusicNote Note(double beat, double beats, int midi, float velocity)
    {
        var start = Time(beat);
        return new MusicNote(start, Math.Max(0.02, Time(beat + beats) - start), Frequency(midi), velocity);
    }

    /// <summary>Seconds from the start at a beat, with off-beat eighths moved by the swing.</summary>
    double Time(double beat)
    {
        var whole = Math.Floor(beat);
        var x = beat - whole;
        var swung = x < 0.5 ? x * (Swing / 0.5) : Swing + (x - 0.5) * ((1 - Swing) / 0.5);
        return (whole + swung) * 60 / Bpm;
    }

    static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static double Fraction(string text)
    {
        var slash = text.IndexOf('/');
        if (slash < 0) return double.Parse(text, CultureInfo.InvariantCulture);
        return double.Parse(text[..slash], CultureInfo.InvariantCulture) / double.Parse(text[(slash + 1)..], CultureInfo.InvariantCulture);
    }

    static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>"C4" is MIDI 60, middle C; "A4" is 440 Hz.</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || !Steps.TryGetValue(name[0], out var step)) throw new FormatException($"'{name}' is not a note");
        var at = 1;
        if (name[at] == '#') { step++; at++; }
        else if (name[at] == 'b') { step--; at++; }
        if (!int.TryParse(name[at..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave)) throw new FormatException($"'{name}' has no octave");
        return 12 * (octave + 1) + step;
    }

    /// <summary>A chord by its symbol: a root and a quality ("", "m", "7", "maj7", "m7", "m7b5", "dim", "dim7", "sus4", "6", "m6").</summary>
    internal readonly record struct Chord(int PitchClass, int[] Intervals)
    {
        static readonly (string Suffix, int[] Intervals)[] Qualities =
        [
            ("maj7", [0, 4, 7, 11]), ("m7b5", [0, 3, 6, 10]), ("dim7", [0, 3, 6, 9]), ("sus4", [0, 5, 7]),
            ("m7", [0, 3, 7, 10]), ("m6", [0, 3, 7, 9]), ("dim", [0, 3, 6]), ("m", [0, 3, 7]),
            ("7", [0, 4, 7, 10]), ("6", [0, 4, 7, 9]), ("", [0, 4, 7]),
        ];

        public int Third => Intervals[1];

        public static Chord Parse(string symbol)
        {
            if (symbol.Length == 0 || !Steps.TryGetValue(symbol[0], out var pc)) throw new FormatException($"'{symbol}' is not a chord");
            var rest = symbol[1..];
            if (rest.StartsWith('#')) { pc++; rest = rest[1..]; }
            else if (rest.StartsWith('b')) { pc--; rest = rest[1..]; }
            foreach (var (suffix, intervals) in Qualities)
                if (rest == suffix) return new Chord((pc + 12) % 12, intervals);
            throw new FormatException($"'{symbol}' has a quality this score does not know");
        }

        /// <summary>The root at or above <paramref name="low"/>, below the octave above it.</summary>
        public int Root(int low) => low + ((PitchClass - low) % 12 + 12) % 12;

        /// <summary>The chord's notes, each at or above <paramref name="low"/> within an octave, lowest first.</summary>
        public int[] Voicing(int low)
        {
            var root = PitchClass;
            return Intervals.Select(i => low + ((root + i - low) % 12 + 12) % 12).Order().ToArray();
        }
    }
}
