using Atelier.Engine;

namespace Atelier.Game.Art;

/// <summary>
/// The buyers' voice lines: wordless murmurs of approval and disapproval in a man's and a woman's
/// voice, a few of each so that buyers do not all sound alike. Each list is made once and shared.
/// </summary>
public static class GalleryVoices
{
    public const int LinesPerList = 3;

    static readonly Dictionary<(MurmurVoice, MurmurMood), List<AudioClip>> Lists = new();

    public static List<AudioClip> Lines(MurmurVoice voice, MurmurMood mood)
    {
        lock (Lists)
        {
            if (!Lists.TryGetValue((voice, mood), out var list))
            {
                list = new List<AudioClip>();
                for (var seed = 0; seed < LinesPerList; seed++) list.Add(SoundSynth.Murmur(voice, mood, seed));
                Lists[(voice, mood)] = list;
            }
            return list;
        }
    }
}
