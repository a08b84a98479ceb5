using Atelier.Game.Kit;
using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Localization;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// What the fashion makes of a picture, with its reasons: the out-of-fashion tools the picture uses,
/// the in-fashion tools it uses, and those it lacks. The market's verdict is read from here, so the
/// reasons a buyer gives are always the ones that decided.
/// </summary>
public sealed record TrendJudgement(bool Judged, bool Disliked, IReadOnlyList<string> OutOfFashionUsed, IReadOnlyList<string> InFashionUsed, IReadOnlyList<string> InFashionMissing)
{
    public static readonly TrendJudgement None = new(false, false, [], [], []);
}

/// <summary>
/// Judges pictures against the current fashion and words the reasons as a buyer says them: why a
/// picture is disliked, or what the buyer liked in it.
/// </summary>
public static class TrendReasons
{
    public const string OutOfFashionKey = "npc.reason.out";
    public const string MissingKey = "npc.reason.missing";
    public const string TasteKey = "npc.reason.taste";
    public const string LikedKey = "npc.reason.liked";
    public const string NothingWrongKey = "npc.reason.fine";
    public const string ToolNameKey = "tool.name.";

    /// <summary>
    /// The fashion's verdict on a picture: with trends on, a picture is disliked when it uses any
    /// out-of-fashion tool, or when the fashion has in-fashion tools and it uses none of them; a walk
    /// with no picture to see is always a dislike. With trends off there is no verdict.
    /// </summary>
    public static TrendJudgement Judge(Picture? frame)
    {
        var trends = PaintingsRequirements.Instance;
        if (!trends || !trends.isActive) return TrendJudgement.None;
        var trend = trends.currentTrend;
        if (!frame) return new TrendJudgement(true, true, [], [], Names(trend.brushesInTrend));
        var usedOut = Names(trend.brushesNotInTrend).Where(frame.HaveTexture).ToList();
        var usedIn = Names(trend.brushesInTrend).Where(frame.HaveTexture).ToList();
        var missing = Names(trend.brushesInTrend).Where(t => !frame.HaveTexture(t)).ToList();
        return new TrendJudgement(true, Disliked(trend, frame), usedOut, usedIn, missing);
    }

    /// <summary>
    /// Whether the fashion dislikes the picture in <paramref name="frame"/>: the verdict of
    /// <see cref="Judge"/> without its reasons, made without allocating, for what asks every frame.
    /// False with trends off or no picture hung.
    /// </summary>
    public static bool OutOfFashion(Picture? frame)
    {
        var trends = PaintingsRequirements.Instance;
        if (!trends || !trends.isActive || !frame || !frame.HaveTexture()) return false;
        return Disliked(trends.currentTrend, frame);
    }

    static bool Disliked(Trend trend, Picture frame)
    {
        var usedOut = Used(trend.brushesNotInTrend, frame);
        var usedIn = Used(trend.brushesInTrend, frame);
        return usedOut > 0 || usedIn - usedOut + (trend.brushesInTrend.Count == 0 ? 1 : 0) <= 0;
    }

    /// <summary>How many tools of the list, each name counted once, the picture uses.</summary>
    static int Used(List<BrushShortcut> tools, Picture frame)
    {
        var used = 0;
        for (var i = 0; i < tools.Count; i++)
        {
            var tool = tools[i];
            if (!tool || Seen(tools, i)) continue;
            if (frame.HaveTexture(tool.toolname)) used++;
        }
        return used;
    }

    static bool Seen(List<BrushShortcut> tools, int index)
    {
        for (var j = 0; j < index; j++)
            if (tools[j] && tools[j].toolname == tools[index].toolname) return true;
        return false;
    }

    static List<string> Names(IEnumerable<BrushShortcut> tools) => tools.Where(t => t).Select(t => t.toolname).Distinct().ToList();

    /// <summary>What a buyer of this mood says of a picture so judged.</summary>
    public static string Explain(TrendJudgement judgement, Buyer.Mood mood)
    {
        if (mood == Buyer.Mood.Negative)
        {
            if (judgement.OutOfFashionUsed.Count > 0) return Say(OutOfFashionKey, "{0}? That is so last season.", ToolList(judgement.OutOfFashionUsed));
            if (judgement.Disliked && judgement.InFashionMissing.Count > 0) return Say(MissingKey, "No {0}? Everyone wants {0} now.", ToolList(judgement.InFashionMissing, or: true));
            return Say(TasteKey, "Fine work, it is just not to my taste.");
        }
        // A buyer sent to buy whatever the fashion (the guide's, the critic's) gives the fashion no credit it did not earn.
        if (judgement.Disliked) return "";
        if (judgement.InFashionUsed.Count > 0) return Say(LikedKey, "The {0} is right in fashion!", ToolList(judgement.InFashionUsed));
        return judgement.Judged ? Say(NothingWrongKey, "Nothing here is out of fashion.") : "";
    }

    /// <summary>A tool's name as the player reads it.</summary>
    public static string ToolName(string tool)
    {
        var text = LocalizationManager.GetLocalizedString(ToolNameKey + tool);
        return string.IsNullOrEmpty(text) ? tool : text;
    }

    /// <summary>"brush", "brush and pencil", "brush, pencil and spray" (with "or" for a choice).</summary>
    static string ToolList(IReadOnlyList<string> tools, bool or = false)
    {
        var names = tools.Select(ToolName).ToList();
        if (names.Count <= 1) return names.FirstOrDefault() ?? "";
        var joint = UiKit.Text(or ? "npc.reason.or" : "npc.reason.and", or ? "or" : "and");
        return string.Join(", ", names.Take(names.Count - 1)) + " " + joint + " " + names[^1];
    }

    static string Say(string key, string fallback, params object[] args)
    {
        var said = args.Length == 0 ? UiKit.Text(key, fallback) : LocalizationManager.Format(CultureInfo.CurrentCulture, key, fallback, args);
        return said.Length > 0 ? char.ToUpper(said[0], CultureInfo.CurrentCulture) + said[1..] : said;
    }

}
