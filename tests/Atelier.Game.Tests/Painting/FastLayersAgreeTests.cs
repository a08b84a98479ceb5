/*
 * Replays one generated list of painting operations on two subjects behind IPaintingSubject, a
 * FastSubject and a ReferenceSubject, and compares them after each operation. OpsOn draws the
 * operations as small records, Apply turns a record into calls on one subject, and AssertSame
 * reads the same state from both. Run ties these together and stops at the first assertion that
 * throws. Each subject gets its own Apply call, so a record's input is built twice and must come
 * out equal both times; a random choice made inside Apply would make the subjects differ by
 * itself.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Atelier.Benchmarks.Reference;
using Atelier.Engine;
using Atelier.Game.Art;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Atelier.Game.Tests.Painting;

/// <summary>
/// The layers keep counts, convert pixels as they go and save only changed tiles for undo (and the
/// same tiles, traded back, for redo); none of that may show. Random sessions of strokes, undos,
/// redos and clears run on them and on the plain algorithm side by side, and after every step the
/// images, the mirrors, the blank tests and the undo and redo counters must be the same bit for bit.
/// </summary>
public class FastLayersAgreeTests
{
    /// <summary>
    /// Operations hold indices into Tools and Palette, stamp kinds and seeds instead of textures,
    /// so a failure message can print the whole operation and the input can be rebuilt from it for
    /// each subject.
    /// </summary>
    public abstract record Op;
    public sealed record Tool(int tool, int stamp, int size) : Op;
    public sealed record Paint(int colour) : Op;
    public sealed record Press(float x, float y, float frameTime) : Op;
    public sealed record Move(float x, float y, float frameTime) : Op;
    public sealed record Release : Op;
    public sealed record Undo : Op;
    public sealed record Redo : Op;
    public sealed record ClearPicture : Op;
    public sealed record ClearHistory : Op;
    public sealed record AdoptImage(int layer, int seed) : Op;
    public sealed record AdoptMirror(int layer, int seed) : Op;

    const int Width = 150;
    const int Height = 100;
    static readonly string[] Tools = ["brush", "spray", "pencil"];
    static readonly float[] FrameTimes = [0f, 0.016f, 0.02f, 0.05f, 1f / 3f];

    static readonly Color[] Palette =
    [
        new(0, 0, 0, 1), new(0.9f, 0.1f, 0.2f, 1), new(0.2f, 0.6f, 1, 0.5f), new(1, 0.85f, 0.1f, 0.3f), new(1, 1, 1, 0),
    ];

    // The plain shapes, then the game's own stamps (every tool's and the eraser's) at the size, as
    // the canvas scales them.
    static readonly string[] GameStamps = [.. ToolStamps.Tools, ToolStamps.EraserName];
    /// <summary>
    /// Static fields are initialised from top to bottom, so GameStamps must stay above this line;
    /// below it, it would still be null here. Kinds 0 to 3 are the plain shapes and kind 4 is
    /// GameStamps[0].
    /// </summary>
    static readonly int StampKinds = 4 + GameStamps.Length;

    /// <summary>
    /// Kind must lie in 0 to StampKinds - 1. The result depends on kind and size alone, so both
    /// subjects paint with equal stamps: the speckled one at size 10 gets 10 * 7 + 3 = 73 as its
    /// second argument on both calls.
    /// </summary>
    static Texture2D MakeStamp(int kind, int size)
    {
        switch (kind)
        {
            case 0: return Stamps.Round(size);
            case 1: return Stamps.Square(size, 0.6f);
            case 2: return Stamps.Square(size, 1f);
            case 3: return Stamps.Speckled(size, size * 7 + kind);
        }
        // The resize works on a copy, so the texture that ToolStamps.Stamp returned keeps its own
        // size for later calls.
        var stamp = ToolStamps.Stamp(GameStamps[kind - 4]).Copy();
        stamp.ResizeAsync(size, size).Complete();
        return stamp;
    }

    /// <summary>
    /// Gives tenths of a pixel from 30 pixels before the image to 30 past it: for an extent of 150,
    /// -300 to 1800 becomes -30.0 to 180.0. Strokes therefore also start, end or pass outside the
    /// picture.
    /// </summary>
    static Gen<float> Coordinate(int extent) => Gen.Choose(-300, extent * 10 + 300).Select(v => v / 10f);

    static Gen<float> FrameTime => Gen.Elements(FrameTimes);

    /// <summary>
    /// The numbers in front are relative weights. With clears at 1 they add up to 30, so a Move
    /// comes up 10 times in 30; with clears at 4 they add up to 48, and Undo rises from 3 in 30 to
    /// 12 in 48. Operations are drawn independently, so a Move or Release may come without a Press,
    /// and an Undo with no history.
    /// </summary>
    static Gen<Op> OpsOn(int width, int height, int clears = 1) => Gen.Frequency(
        (2, Gen.Choose(0, Tools.Length - 1).SelectMany(t => Gen.Choose(0, StampKinds - 1), (t, k) => (t, k)).SelectMany(_ => Gen.Choose(1, 24), (tk, s) => (Op)new Tool(tk.t, tk.k, s))),
        (2, Gen.Choose(0, Palette.Length - 1).Select(c => (Op)new Paint(c))),
        (4, Coordinate(width).SelectMany(_ => Coordinate(height), (x, y) => (x, y)).SelectMany(_ => FrameTime, (p, dt) => (Op)new Press(p.x, p.y, dt))),
        (10, Coordinate(width).SelectMany(_ => Coordinate(height), (x, y) => (x, y)).SelectMany(_ => FrameTime, (p, dt) => (Op)new Move(p.x, p.y, dt))),
        (3, Gen.Constant((Op)new Release())),
        (3 * clears, Gen.Constant((Op)new Undo())),
        (2 * clears, Gen.Constant((Op)new Redo())),
        (clears, Gen.Constant((Op)new ClearPicture())),
        (1, Gen.Constant((Op)new ClearHistory())),
        (1, Gen.Choose(0, Tools.Length - 1).SelectMany(_ => Gen.Choose(0, 1000), (l, seed) => (Op)new AdoptImage(l, seed))),
        (1, Gen.Choose(0, Tools.Length - 1).SelectMany(_ => Gen.Choose(0, 1000), (l, seed) => (Op)new AdoptMirror(l, seed))));

    /// <summary>
    /// FsCheck's size n may be small, so Math.Max gives a session at least 20 operations. No
    /// shrinker is passed, so a failing session is reported at full length, and the step number in
    /// the message tells where it broke.
    /// </summary>
    static readonly Arbitrary<Op[]> Sessions = Arb.From(Gen.Sized(n => Gen.ArrayOf(OpsOn(Width, Height), Math.Max(n, 20))));

    // A clear reaches the mirror a tile at a time, later; painting, undoing and clearing again in
    // between must not show.
    static readonly Arbitrary<Op[]> ClearingSessions = Arb.From(Gen.Sized(n => Gen.ArrayOf(OpsOn(Width, Height, clears: 4), Math.Max(n, 20))));

    static void Apply(IPaintingSubject s, Op op)
    {
        switch (op)
        {
            case Tool t:
                s.SetTool(Tools[t.tool], MakeStamp(t.stamp, t.size));
                break;
            case Paint p:
                s.SetColor(Palette[p.colour]);
                break;
            case Press p:
                s.Press(new Vector2(p.x, p.y), p.frameTime);
                break;
            case Move m:
                s.Drag(new Vector2(m.x, m.y));
                s.Frame(m.frameTime);
                break;
            case Release:
                s.Release();
                break;
            case Undo:
                s.Undo();
                break;
            case Redo:
                s.Redo();
                break;
            case ClearPicture:
                s.ClearPicture();
                break;
            case ClearHistory:
                s.ClearHistory();
                break;
            case AdoptImage a:
                s.AdoptImage(a.layer, Stamps.Picture(s.Image(a.layer).width, s.Image(a.layer).height, a.seed));
                break;
            case AdoptMirror a:
                // Every seventh pixel gets an odd alpha: i = 0 gets 1.75, i = 7 gets negative
                // zero, i = 14 gets 1.75 again.
                var picture = Stamps.Picture(s.Image(a.layer).width, s.Image(a.layer).height, a.seed).GetPixels();
                // Values an image cannot hold: above 1 and a negative zero alpha.
                for (var i = 0; i < picture.Length; i += 7) picture[i].a = i % 2 == 0 ? 1.75f : -0f;
                s.AdoptMirror(a.layer, picture);
                break;
        }
    }

    /// <summary>
    /// Counters come first, then each layer in turn, so the message names the first disagreement.
    /// The reference is the expected side throughout.
    /// </summary>
    internal static void AssertSame(IPaintingSubject fast, IPaintingSubject reference, string context)
    {
        Assert.True(reference.history == fast.history, $"{context}: undo steps {fast.history}, expected {reference.history}");
        Assert.True(reference.redoCount == fast.redoCount, $"{context}: redo steps {fast.redoCount}, expected {reference.redoCount}");
        for (var i = 0; i < reference.layerCount; i++)
        {
            var tool = reference.Toolname(i);
            Assert.True(reference.IsClear(i) == fast.IsClear(i), $"{context}: {tool} isClear {fast.IsClear(i)}");
            // Comparing the floats as ints makes the test bitwise: -0 and 0 are equal as floats
            // but not as ints, and a NaN matches itself when its bits do.
            var mirror = MemoryMarshal.Cast<Color, int>(fast.Mirror(i));
            var expectedMirror = MemoryMarshal.Cast<Color, int>(reference.Mirror(i));
            if (!mirror.SequenceEqual(expectedMirror))
            {
                var at = FirstDifference(fast.Mirror(i), reference.Mirror(i));
                Assert.Fail($"{context}: {tool} mirror differs at pixel {at}: {fast.Mirror(i)[at]}, expected {reference.Mirror(i)[at]}");
            }
            var image = MemoryMarshal.Cast<Color32, int>(fast.Image(i).PixelArray);
            Assert.True(image.SequenceEqual(MemoryMarshal.Cast<Color32, int>(reference.Image(i).PixelArray)), $"{context}: {tool} image differs");
            var width = fast.Image(i).width;
            // Checks the single-pixel reader apart from the whole array, at both ends of row 0 and
            // the middle of the last row: (0, 0), (149, 0) and (75, 99) on a 150 by 100 canvas.
            foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (width / 2, fast.Image(i).height - 1) })
                Assert.Equal(reference.MirrorAt(i, x, y), fast.MirrorAt(i, x, y));
        }
    }

    /// <summary>
    /// Only finds the pixel to name in the failure message. Alpha is compared by its bits as well,
    /// since that is where AdoptMirror puts a negative zero.
    /// </summary>
    static int FirstDifference(Color[] a, Color[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (!a[i].Equals(b[i]) || BitConverter.SingleToInt32Bits(a[i].a) != BitConverter.SingleToInt32Bits(b[i].a)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Width and height should be those the operations were drawn for, because the coordinates are
    /// scaled to them.
    /// </summary>
    static void Run(Op[] ops, int width = Width, int height = Height)
    {
        var fast = new FastSubject(width, height, Tools);
        var reference = new ReferenceSubject(width, height, Tools);
        AssertSame(fast, reference, "fresh");
        for (var k = 0; k < ops.Length; k++)
        {
            Apply(fast, ops[k]);
            Apply(reference, ops[k]);
            // Both subjects are asked before the comparison, so if the question itself changes any
            // state, AssertSame sees the result.
            fast.IsPictureClear();
            reference.IsPictureClear();
            AssertSame(fast, reference, $"after step {k} {ops[k]}");
            // The fast layers keep dirtyPixelCount as they go; a full recount against the same
            // threshold must give the same number after each step.
            foreach (var layer in fast.board.drawingLayers)
                Assert.Equal(layer.CountPixelsAbove(fast.board.dirtyPixelThreshold), layer.dirtyPixelCount);
        }
    }

    [Property(MaxTest = 60)]
    public Property Random_strokes_undos_and_clears_give_the_same_pictures_as_the_plain_algorithm() =>
        Prop.ForAll(Sessions, ops => Run(ops));

    [Property(MaxTest = 40)]
    public Property Sessions_full_of_clears_and_undos_give_the_same_pictures_as_the_plain_algorithm() =>
        Prop.ForAll(ClearingSessions, ops => Run(ops));

    [Fact]
    public void A_long_session_on_a_canvas_of_many_tiles_agrees_with_the_plain_algorithm()
    {
        // A fixed seed repeats the same session on each run. ArrayOf is given 400 as its length,
        // so the size of 10 passed to Sample does not shorten it.
        var random = new Random(20240611);
        var ops = Gen.ArrayOf(OpsOn(400, 300), 400).Sample(10, Rnd(random), 1).First();
        Run(ops, 400, 300);
    }

    /// <summary>
    /// FsCheck's Rnd needs an odd second number, which | 1 ensures: 6 becomes 7, and 7 stays 7.
    /// </summary>
    static FsCheck.Rnd Rnd(Random random) => new((ulong)random.NextInt64(), (ulong)random.NextInt64() | 1);
}
