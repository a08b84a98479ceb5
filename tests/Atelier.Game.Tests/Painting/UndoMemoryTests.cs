using System.Numerics;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class UndoMemoryTests
{
    /// <summary>
    /// The position in this array is the layer's index on the board: brush is 0, spray 1, pencil 2.
    /// </summary>
    static readonly string[] Tools = ["brush", "spray", "pencil", "marker", "fan"];

    static FastSubject Stroke(FastSubject s, Vector2 from, Vector2 to)
    {
        s.Press(from, 0.02f);
        // The press already covers the start, so k begins at 1, and k = 10 lands exactly on the
        // end point. Each drag gets its own 0.02 s frame.
        for (var k = 1; k <= 10; k++)
        {
            s.Drag(Vector2.Lerp(from, to, k / 10f));
            s.Frame(0.02f);
        }
        s.Release();
        return s;
    }

    [Fact]
    public void A_stroke_keeps_only_the_tiles_it_changed_and_nothing_for_untouched_layers()
    {
        var s = new FastSubject(1920, 1080, Tools);
        s.SetTool("brush", Stamps.Round(40));
        Stroke(s, new Vector2(100, 100), new Vector2(400, 100));
        s.SetTool("pencil", Stamps.Round(40));
        Stroke(s, new Vector2(300, 90), new Vector2(300, 200));

        // Last() is the step of the pencil stroke. A layer it did not touch still has an entry for
        // that step, with zero tiles.
        var layers = s.board.drawingLayers;
        // The pencil stroke changed pencil tiles and wiped brush tiles; the other layers were blank there.
        Assert.Equal(0, layers[1].history.Last().tileCount);
        Assert.Equal(0, layers[3].history.Last().tileCount);
        Assert.InRange(layers[2].history.Last().tileCount, 2, 6);
        Assert.InRange(layers[0].history.Last().tileCount, 1, 4);
        // Tiles that were blank when first changed cost a colour, not 64 KiB: only the brush tiles
        // the pencil crossed hold pixels.
        Assert.True(s.board.undoMemory.bytes < 3 * 66 * 1024, $"{s.board.undoMemory.bytes} bytes");
    }

    [Fact]
    public void Over_the_budget_the_oldest_steps_go_and_the_recent_ones_still_undo_in_order()
    {
        // 2 MiB holds 32 full tiles of 64 KiB, too few for twelve strokes across the width of the
        // board.
        var s = new FastSubject(640, 480, Tools, memoryBudget: 2 * 1024 * 1024);
        var states = new List<Color[]>();
        s.SetTool("brush", Stamps.Speckled(30, 5));
        for (var k = 0; k < 12; k++)
        {
            s.SetTool(Tools[k % 3], Stamps.Speckled(30, k));
            // Saves the layer as it was before stroke k. The clone keeps later strokes from
            // altering the saved pixels.
            states.Add((Color[])s.Mirror(k % 3).Clone());
            // Every stroke crosses the same tiles, so each step copies painted tiles.
            Stroke(s, new Vector2(20, 200 + k), new Vector2(600, 260 - k));
        }

        // At most 11 means that something was dropped, and at least 2 means that the undo order
        // below is really tested.
        Assert.InRange(s.history, 2, 11);
        Assert.True(s.board.undoMemory.bytes <= 2 * 1024 * 1024, $"{s.history} steps, {s.board.undoMemory.bytes} bytes");
        Assert.Equal(12 - s.history, s.board.undoMemory.droppedSteps);
        Assert.All(s.board.drawingLayers, l => Assert.Equal(s.history, l.history.Count));
        var kept = s.history;
        // Undo goes from the newest step back. If 5 steps were kept, k runs from 11 down to 7, and
        // each undo must give back the state saved before stroke k.
        for (var k = 11; k >= 12 - kept; k--)
        {
            s.Undo();
            Assert.Equal(states[k], s.Mirror(k % 3));
        }
        Assert.Equal(0, s.history);
    }

    [Fact]
    public void A_step_larger_than_the_whole_budget_is_kept_until_the_next_touch()
    {
        // With a budget of one byte every painted step is too large, yet the newest is kept. The
        // second stroke pushes out the first, which leaves a history of 1.
        var s = new FastSubject(300, 200, ["brush"], memoryBudget: 1);
        s.SetTool("brush", Stamps.Speckled(20, 1));
        Stroke(s, new Vector2(10, 10), new Vector2(290, 190));
        var painted = (Color[])s.Mirror(0).Clone();
        Stroke(s, new Vector2(10, 190), new Vector2(290, 10));
        Assert.Equal(1, s.history);

        s.Undo();
        Assert.Equal(painted, s.Mirror(0));
    }

    [Fact]
    public void The_budget_comes_from_the_drawing_settings_by_default()
    {
        Assert.Equal(512L * 1024 * 1024, new DrawingHistory().memoryBudget);
        // The setting is static and shared by the whole test process, so the finally block
        // restores it even if the assertion fails.
        DrawingSettings.historyMemoryBudget = 1024;
        try
        {
            Assert.Equal(1024, new DrawingBoard(10, 10).undoMemory.memoryBudget);
        }
        finally
        {
            DrawingSettings.historyMemoryBudget = DrawingSettings.DefaultHistoryMemoryBudget;
        }
    }

    [Fact]
    public void Emptying_the_history_gives_back_its_memory()
    {
        var s = new FastSubject(300, 200, Tools);
        s.SetTool("brush", Stamps.Speckled(20, 1));
        Stroke(s, new Vector2(10, 10), new Vector2(290, 190));
        Stroke(s, new Vector2(10, 190), new Vector2(290, 10));
        Assert.True(s.board.undoMemory.bytes > 0);
        s.ClearHistory();
        Assert.Equal(0, s.board.undoMemory.bytes);
    }

    [Fact]
    public void Undone_steps_share_the_budget_and_past_it_the_farthest_redo_goes_first()
    {
        // Strokes on blank tiles cost little to undo; what an undo takes away is kept for its redo.
        const long budget = 700 * 1024;
        var s = new FastSubject(640, 480, ["brush"], memoryBudget: budget);
        s.SetTool("brush", Stamps.Speckled(30, 2));
        var states = new List<Color[]>();
        // Each stroke in a row of tiles of its own.
        for (var k = 0; k < 7; k++)
        {
            Stroke(s, new Vector2(20, 32 + k * 64), new Vector2(620, 32 + k * 64));
            states.Add((Color[])s.Mirror(0).Clone());
        }
        Assert.Equal(7, s.history);
        while (s.history > 0) s.Undo();
        Assert.InRange(s.redoCount, 1, 6);
        Assert.True(s.board.undoMemory.bytes <= budget, $"{s.redoCount} redo steps, {s.board.undoMemory.bytes} bytes");

        // The picture went back as far as the kept undo steps reach; from there the strokes come
        // back in order, as far as the kept redo steps reach (the last undone were let go first).
        var start = s.board.undoMemory.droppedSteps;
        Assert.Equal(start == 0 ? new Color[640 * 480].Select(_ => DrawingLayer.CleanColor).ToArray() : states[start - 1], s.Mirror(0));
        var kept = s.redoCount;
        Assert.True(start + kept < 7);
        for (var k = 0; k < kept; k++)
        {
            s.Redo();
            Assert.Equal(states[start + k], s.Mirror(0));
        }
        Assert.Equal(0, s.redoCount);
        s.Redo();
        Assert.Equal(kept, s.history);
        s.ClearHistory();
        Assert.Equal(0, s.board.undoMemory.bytes);
    }
}
