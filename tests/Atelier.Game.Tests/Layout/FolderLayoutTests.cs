using Atelier.Game.Gallery;
namespace Atelier.Game.Tests.Layout;

/// <summary>
/// The game's folders use each other one way, as the layout section of the read-me draws it: the
/// leaves use only the engine and the leaves before them, the features use the leaves and each other
/// without going round in a circle, and the scene builders (with the player that plays by itself)
/// use everything while nothing in the game uses them.
/// </summary>
public sealed class FolderLayoutTests
{
    /// <summary>The leaves, in order: each uses only the engine and the leaves before it.</summary>
    static readonly string[] Leaves = ["Widgets", "Art", "Kit", FolderUses.Root];

    /// <summary>What builds the game out of its folders: nothing in the game uses these.</summary>
    static readonly string[] Builders = ["Scenes", "Autoplay"];

    /// <summary>
    /// Uses between features that go against the one way, each with what makes it. They are left out
    /// when looking for cycles, so a new cycle fails; one that no file makes any more must leave this
    /// list. What is left is what the game's named members make: the canvas and the free painting
    /// panel keep the level screen in fields typed by it, so painting and the gallery use each other.
    /// </summary>
    static readonly (string From, string To, string Why)[] Exceptions =
    [
        ("Painting", "Gallery", "the canvas's and the free painting panel's named fields hold the level screen by its type; the canvas, the drawing panel, the own colours and the tool hint also reach the gallery's screen, the level, the trend reasons and the notices"),
    ];

    static readonly Lazy<FolderUses> Game = new(FolderUses.OfTheGame);

    static string Listed(IEnumerable<FolderUse> uses) =>
        string.Join("\n", uses.GroupBy(u => (u.From, u.To, u.File)).Select(g => $"  {g.Key.From} → {g.Key.To}: {g.Key.File} ({string.Join(", ", g.Select(u => u.Type))})"));

    [Fact]
    public void The_sources_are_read_whole()
    {
        Assert.Empty(Game.Value.Errors.Select(e => e.ToString()));
        Assert.Contains("Gallery", Game.Value.Folders);
        Assert.Contains(Game.Value.Uses, u => u is { From: "Scenes", To: "Gallery" });
    }

    [Fact]
    public void The_leaves_use_only_the_engine_and_the_leaves_before_them()
    {
        var wrong = Game.Value.Uses.Where(u => Array.IndexOf(Leaves, u.From) is var from and >= 0 && Array.IndexOf(Leaves, u.To) is var to && (to < 0 || to >= from));
        Assert.True(!wrong.Any(), "a leaf uses what is not below it:\n" + Listed(wrong));
    }

    [Fact]
    public void Nothing_in_the_game_uses_the_scene_builders()
    {
        var wrong = Game.Value.Uses.Where(u => Builders.Contains(u.To));
        Assert.True(!wrong.Any(), "these use what builds the scenes:\n" + Listed(wrong));
    }

    [Fact]
    public void The_folders_use_each_other_one_way_but_for_the_listed_exceptions()
    {
        var excepted = Exceptions.Select(e => (e.From, e.To)).ToHashSet();
        var counted = Game.Value.Graph(u => !excepted.Contains((u.From, u.To)));
        var cycles = FolderUses.Cycles(counted);
        var report = cycles.Select(cycle => $"{string.Join(", ", cycle)} use each other round in a circle:\n" +
            Listed(Game.Value.Uses.Where(u => cycle.Contains(u.From) && cycle.Contains(u.To) && !excepted.Contains((u.From, u.To)))));
        Assert.True(cycles.Count == 0, string.Join("\n", report));
    }

    [Fact]
    public void Every_listed_exception_is_still_made_by_some_file()
    {
        var gone = Exceptions.Where(e => !Game.Value.Uses.Any(u => u.From == e.From && u.To == e.To)).Select(e => $"{e.From} → {e.To}");
        Assert.True(!gone.Any(), "no file makes these any more; take them off the list: " + string.Join(", ", gone));
    }

    /// <summary>The reader binds names as the compiler does: a field named like a type is no use of the type.</summary>
    [Fact]
    public void A_cycle_is_found_with_the_files_that_make_it_and_a_name_that_only_looks_like_a_type_is_not_a_use()
    {
        var uses = FolderUses.Read(
        [
            ("Shop/Till.cs", "namespace Shop; public class Till { public Stock.Shelf? shelf; }"),
            ("Stock/Shelf.cs", "namespace Stock; public class Shelf { public static Shop.Till? Till; }"),
            ("Sign/Board.cs", "using Shop; namespace Sign; public class Board { static readonly int Till = 1; public int Read() => Till; }"),
            ("Sign/Lamp.cs", "namespace Sign; public class Lamp { public Stock.Shelf Under() => new Stock.Shelf(); }"),
        ]);

        Assert.Empty(uses.Errors);
        Assert.Equal(
            [new FolderUse("Shop", "Stock", "Shop/Till.cs", "Shelf"), new FolderUse("Sign", "Stock", "Sign/Lamp.cs", "Shelf"), new FolderUse("Stock", "Shop", "Stock/Shelf.cs", "Till")],
            uses.Uses);
        Assert.Equal([["Shop", "Stock"]], FolderUses.Cycles(uses.Graph()));
    }
}
