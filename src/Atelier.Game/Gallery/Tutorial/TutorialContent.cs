using System.Globalization;
using Atelier.Engine;
using Atelier.Engine.Content;

namespace Atelier.Game.Gallery;

/// <summary>One call a step makes when it starts or finishes: an operation name and its argument, if any.</summary>
public sealed record TutorialOperation(string name, string? argument = null)
{
    public override string ToString() => argument is null ? name : name + ":" + argument;
}

/// <summary>One step as the data file gives it.</summary>
public sealed record TutorialStepData
{
    public string m_taskText { get; init; } = "";
    public float onCompleteDelay { get; init; } = 1;
    public bool autocomplete { get; init; }
    public IReadOnlyList<string> tasks { get; init; } = [];
    public IReadOnlyList<TutorialOperation> onStepStart { get; init; } = [];
    public IReadOnlyList<TutorialOperation> onStepFinish { get; init; } = [];
}

/// <summary>One guide: its steps, the praise lines, the analytics postfix and where its texts are looked up.</summary>
public sealed record TutorialData
{
    public string postfix { get; init; } = "";
    public string textKeyPrefix { get; init; } = Tutorial.DefaultTextKeyPrefix;
    public IReadOnlyList<string> praise { get; init; } = ["Well done!"];
    public IReadOnlyList<TutorialStepData> steps { get; init; } = [];
}

/// <summary>
/// Reads the guides from "tutorial.json" in the content folder: the tutorial scene's ("scene") and
/// the first location's in-level one ("paris"). Every problem is logged naming the file, the step and
/// the field; an unknown operation or action is left out. A guide must end: when none of its steps
/// calls its ending operation, the last step is given it. When the scene's guide cannot be read at
/// all it is replaced by one step that completes the tutorial at once, so that a new player is never
/// held there; an unreadable in-level guide is simply not run.
/// </summary>
public static class TutorialContent
{
    public const string FileName = "tutorial.json";
    public const string SceneGuide = "scene";
    public const string LevelGuide = "paris";

    public const string Complete = "Complete";
    public const string FinishTutorial = "FinishTutorial";
    public const string Show = "Show";
    public const string SetInTrend = "SetInTrend";
    public const string SetVisitGoodBuyer = "SetVisitGoodBuyer";
    public const string TimeFlowStop = "TimeFlowStop";
    public const string TimeFlowContinue = "TimeFlowContinue";

    /// <summary>Operations and whether each takes an argument.</summary>
    static readonly Dictionary<string, bool> Operations = new(StringComparer.Ordinal)
    {
        [Complete] = false,
        [FinishTutorial] = false,
        [Show] = true,
        [SetInTrend] = true,
        [SetVisitGoodBuyer] = false,
        [TimeFlowStop] = false,
        [TimeFlowContinue] = false,
    };

    /// <summary>The action names the gameplay reports; a step waiting for any other would never finish.</summary>
    public static readonly IReadOnlySet<string> ActionNames = new HashSet<string>(PlayerActions.All, StringComparer.Ordinal);

    /// <summary>The scene's guide when the file gives none: it completes the tutorial as soon as it starts.</summary>
    public static readonly TutorialData CompleteAtOnce = new()
    {
        steps = [new TutorialStepData { autocomplete = true, onCompleteDelay = 0, onStepStart = [new TutorialOperation(Complete)] }],
    };

    /// <summary>The tutorial scene's guide; never none.</summary>
    public static TutorialData LoadSceneGuide() => Load(SceneGuide, Complete) ?? CompleteAtOnce;

    /// <summary>The first location's in-level guide, or none when the file has no usable one.</summary>
    public static TutorialData? LoadLevelGuide() => Load(LevelGuide, FinishTutorial);

    static TutorialData? Load(string guide, string ending)
    {
        var file = ContentJson.Read(FileName);
        if (!file.Ok)
        {
            Log.Warning($"Tutorial: {file.Error}; {Fallback(guide)}.");
            return null;
        }
        var errors = new ContentErrors(FileName);
        var entry = ContentJson.Entries(errors, file.Value).FirstOrDefault(e => e.Name == $"\"{guide}\"");
        var data = entry is null ? null : Parse(entry, ending);
        errors.LogWarnings();
        if (entry is null) Log.Warning($"Tutorial: {FileName} has no guide \"{guide}\"; {Fallback(guide)}.");
        else if (data is null) Log.Warning($"Tutorial: {FileName}: the guide \"{guide}\" has no usable step; {Fallback(guide)}.");
        return data;
    }

    static string Fallback(string guide) =>
        guide == SceneGuide ? "the tutorial scene completes the tutorial at once" : "the in-level guide does not run";

    /// <summary>A guide from its entry, or none when it has no step; problems go to the entry's errors.</summary>
    public static TutorialData? Parse(ContentEntry guide, string ending)
    {
        var steps = new List<TutorialStepData>();
        foreach (var step in guide.GetEntries("steps"))
        {
            var delay = step.GetFloat("onCompleteDelay", 1);
            if (delay < 0)
            {
                step.Report("onCompleteDelay", $"{Num(delay)} must be 0 or more; 0 is used");
                delay = 0;
            }
            var tasks = new List<string>();
            foreach (var task in step.GetStrings("tasks"))
            {
                if (ActionNames.Contains(task)) tasks.Add(task);
                else step.Report("tasks", $"\"{task}\" is not an action the game reports; it is left out");
            }
            steps.Add(new TutorialStepData
            {
                m_taskText = step.GetString("m_taskText", ""),
                onCompleteDelay = delay,
                autocomplete = step.GetBool("autocomplete", false),
                tasks = tasks,
                onStepStart = ReadOperations(step, "onStepStart"),
                onStepFinish = ReadOperations(step, "onStepFinish"),
            });
        }
        if (steps.Count == 0) return null;
        if (!steps.Any(s => s.onStepStart.Concat(s.onStepFinish).Any(o => o.name == ending)))
        {
            guide.Report("steps", $"no step calls {ending}; the last step calls it when it finishes");
            var last = steps[^1];
            steps[^1] = last with { onStepFinish = [.. last.onStepFinish, new TutorialOperation(ending)] };
        }
        var praise = guide.GetStrings("praise");
        return new TutorialData
        {
            postfix = guide.GetString("postfix", ""),
            textKeyPrefix = guide.GetString("textKeyPrefix", Tutorial.DefaultTextKeyPrefix),
            praise = praise.Count > 0 ? praise : new TutorialData().praise,
            steps = steps,
        };
    }

    /// <summary>The operations of one event; an unknown name or a missing or broken argument is reported and left out.</summary>
    static IReadOnlyList<TutorialOperation> ReadOperations(ContentEntry step, string field)
    {
        var list = new List<TutorialOperation>();
        foreach (var text in step.GetStrings(field))
        {
            var colon = text.IndexOf(':');
            var name = colon < 0 ? text : text[..colon];
            var argument = colon < 0 ? null : text[(colon + 1)..];
            if (!Operations.TryGetValue(name, out var takesArgument))
            {
                step.Report(field, $"\"{text}\" is not an operation of the tutorial; it is left out (known: {string.Join(", ", Operations.Keys)})");
                continue;
            }
            if (takesArgument != argument is not null || argument is { Length: 0 })
            {
                step.Report(field, takesArgument ? $"\"{text}\" needs an argument, as in \"{name}:…\"; it is left out" : $"\"{text}\" takes no argument; it is left out");
                continue;
            }
            if (name == SetInTrend && !(int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                step.Report(field, $"\"{text}\" needs a tool number of 0 or more; it is left out");
                continue;
            }
            list.Add(new TutorialOperation(name, argument));
        }
        return list;
    }

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
