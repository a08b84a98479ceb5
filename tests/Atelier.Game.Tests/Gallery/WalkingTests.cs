using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Gallery;
using Atelier.Game.Shell;

namespace Atelier.Game.Tests.Gallery;

public sealed class WalkingTests
{
    /// <summary>What a figure must not walk into: the obstacle boxes and the standing static parts of the room, walls aside.</summary>
    static List<(string Name, Bounds Box)> Furniture()
    {
        var list = new List<(string, Bounds)>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            foreach (var o in root.GetComponentsInChildren<NavObstacle>()) list.Add((o.name, o.worldBounds));
            foreach (var r in root.GetComponentsInChildren<Renderer>())
            {
                var b = r.bounds;
                if (r.isStatic && b.max.Y > 0.05f && b.min.Y < 2f && r.GetComponent<NavSurface>() is null && !r.name.Contains("Wall", StringComparison.Ordinal))
                    list.Add((r.name, b));
            }
        }
        return list;
    }

    static float Gap(Vector3 p, Bounds b)
    {
        var dx = MathF.Max(0, MathF.Max(b.min.X - p.X, p.X - b.max.X));
        var dz = MathF.Max(0, MathF.Max(b.min.Z - p.Z, p.Z - b.max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Each seed is another afternoon of visits, at a frame rate: 50 frames a second, 12 (a slow
    /// machine, or the window's --frame-delay 80) and 5. Among them: a buyer coming in at the door a
    /// leaving one walks into (8, 25, 31), a walker that cannot step aside by a wall pressed by
    /// another (22), the painter sent round the easel after stepping out of a buyer's way (9), strides
    /// of a slow frame long enough to step into another figure (24, 27 and 6, 12 at 5 frames a second),
    /// and two walkers by a wall that each need the other's place (53, 117).
    /// </summary>
    [Theory]
    [InlineData(7, 0.02f)]
    [InlineData(8, 0.02f)]
    [InlineData(9, 0.02f)]
    [InlineData(22, 0.02f)]
    [InlineData(25, 0.02f)]
    [InlineData(31, 0.02f)]
    [InlineData(24, 0.083f)]
    [InlineData(27, 0.083f)]
    [InlineData(53, 0.083f)]
    [InlineData(6, 0.2f)]
    [InlineData(12, 0.2f)]
    [InlineData(117, 0.2f)]
    public void In_a_busy_gallery_the_figures_keep_apart_keep_clear_of_the_furniture_and_every_walk_ends(int seed, float step)
    {
        using var market = new Market(seed: seed, frameStep: step);
        var figures = Market.All().Cast<Pathfinding>().Append(Market.Painter).ToList();
        var furniture = Furniture();
        var pictures = Market.Level.pictureLinks.Count;
        for (var i = 0; i < pictures; i++) Market.Hang(Market.Frame(i), "brush");
        Market.Trends.isActive = false;
        // No bills either: the walks alone draw on the seeded generator.
        SpentsController.Instance!.payRent = false;
        Market.Buyers.intervalMin = 1;
        Market.Buyers.intervalMax = 2;
        Market.Buyers.timeflow = true;
        Market.Buyers.StartBuyersVisits();

        var closest = (Distance: float.MaxValue, What: "");
        var nearest = (Gap: float.MaxValue, What: "");
        var walkingFor = figures.ToDictionary(f => f, _ => 0);
        var longest = 0;
        // Two minutes of the gallery, whatever the frame rate; the painter moves on every 12 seconds.
        var frames = (int)MathF.Round(120 / step);
        for (var frame = 0; frame < frames; frame++)
        {
            // The painter goes round the frames and to the easel, through the crowd.
            var period = (int)MathF.Round(12 / step);
            if (frame % period == 0) Market.Painter.MoveTo(Market.Frame(frame / period % pictures));
            if (frame % period == period / 2) Market.Screen.MoveToMainPicture();
            market.Game.Step();
            if (LevelUI.Instance!.winScreen!.active) LevelUI.Instance.winScreen.ForceClose();
            if (Market.Screen.drawingCanvasFade!.active) Market.Screen.ClosePanelDrawing();
            if (Market.Screen.setPictureFade!.active) Market.Screen.setPictureFade.ForceClose();
            // Visitors move on after a few seconds, as a player's answers would send them.
            foreach (var notice in Market.Screen.notifications.ToList())
                if (notice.t is > 0 and < 7) notice.Close();

            var shown = figures.Where(f => f.gameObject.activeInHierarchy).ToList();
            foreach (var figure in shown)
            {
                var p = figure.transform.position;
                foreach (var (name, box) in furniture)
                    if (Gap(p, box) < nearest.Gap) nearest = (Gap(p, box), $"{figure.name} by {name} at {p} in frame {frame}");
                walkingFor[figure] = figure.walking ? walkingFor[figure] + 1 : 0;
                longest = Math.Max(longest, walkingFor[figure]);
            }
            for (var a = 0; a < shown.Count; a++)
                for (var b = a + 1; b < shown.Count; b++)
                {
                    var pa = shown[a].transform.position;
                    var pb = shown[b].transform.position;
                    var d = Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z));
                    if (d < closest.Distance) closest = (d, $"{shown[a].name} and {shown[b].name} in frame {frame}");
                }
        }

        Assert.True(closest.Distance >= 0.5f, $"{closest.What} came {closest.Distance:0.00} apart");
        Assert.True(nearest.Gap >= 0.25f, $"{nearest.What}: {nearest.Gap:0.00} from it");
        Assert.True(longest * step < 25, $"a walk lasted {longest * step:0.0} seconds");
    }

    /// <summary>
    /// The painter leaving the easel by its corner while a buyer bound for the far door crosses that
    /// corner: each stands in the other's way, far from either's end, with the easel beside them
    /// (a place met in a real afternoon, at 20 frames a second). One gives way and both walks end.
    /// Rows: where the buyer comes in (depth), how far it has come when the painter sets off, and
    /// where by the easel the painter stands.
    /// </summary>
    [Theory]
    [InlineData(1.3f, -1.4f, 1.0f)]
    [InlineData(1.4f, -1.2f, 1.1f)]
    [InlineData(1.6f, -0.6f, 0.9f)]
    public void Two_walkers_that_block_each_other_by_the_easel_far_from_their_ends_both_get_through(float buyerZ, float painterSetsOffAtX, float painterZ)
    {
        using var market = new Market(seed: 17, frameStep: 0.05f);
        Market.Trends.isActive = false;
        var frame = Market.Level.pictureLinks.Single(f => Vector3.Distance(f.transform.position, new Vector3(2.075f, 0, 4.69f)) < 0.1f);
        var buyer = Market.Buyers.buyers[0];
        Market.Painter.navMeshAgent!.Warp(new Vector3(-0.511f, 0, painterZ));
        market.Game.Step();
        buyer.SetVisit(100, Buyer.Mood.Positive, new Vector3(-2.5f, 0, buyerZ), Market.Buyers.rightPoint!);
        Assert.True(market.Game.Host.StepUntil(() => buyer.transform.position.X >= painterSetsOffAtX, 200));
        Market.Painter.MoveTo(frame);

        Assert.True(market.Game.Host.StepUntil(() => !Market.Painter.walking && !buyer.walking, (int)(20 / 0.05f)),
            $"still on their way: the painter at {Market.Painter.transform.position}, the buyer at {buyer.transform.position}");
        Assert.True(Vector3.Distance(Market.Painter.transform.position, frame.transform.position) < 1.5f, $"the painter stopped at {Market.Painter.transform.position}");
    }

    /// <summary>A figure standing in a doorway: the painter, or a buyer held still where it came in.</summary>
    static void StandIn(Transform door, bool painter)
    {
        if (painter)
        {
            Market.Painter.navMeshAgent!.Warp(door.position);
            return;
        }
        var buyer = Market.Buyers.buyers[^1];
        buyer.SetVisit(100, Buyer.Mood.Positive, door.position, Market.Frame(0).transform);
        buyer.navMeshAgent!.isStopped = true;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_buyer_comes_in_by_a_door_no_figure_stands_in(bool leftTaken, bool rightTaken)
    {
        using var market = new Market(seed: 3);
        Market.Hang(Market.Frame(0), "brush");
        var left = Market.Buyers.leftPoint!;
        var right = Market.Buyers.rightPoint!;
        if (leftTaken) StandIn(left, painter: true);
        if (rightTaken) StandIn(right, painter: true);
        market.Game.Step();

        var doors = new HashSet<Transform>();
        for (var i = 0; i < 6; i++)
        {
            var buyer = market.NextVisit();
            Assert.NotNull(buyer);
            // Caught a second after coming in, it is still by its door.
            var door = Vector3.Distance(buyer.transform.position, left.position) < Vector3.Distance(buyer.transform.position, right.position) ? left : right;
            doors.Add(door);
            buyer.gameObject.SetActive(false);
        }
        Assert.DoesNotContain(leftTaken ? left : right, leftTaken || rightTaken ? doors : []);
        if (!leftTaken && !rightTaken) Assert.Equal(2, doors.Count);
    }

    // The buyer the guided sale sends: an offer whatever the fashion says; with both doors taken it
    // comes in as soon as one clears.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_good_buyer_makes_an_offer_against_the_fashion_and_waits_for_a_door(bool doorsTaken)
    {
        using var market = new Market(seed: 3);
        Market.Fashion(["spray"], ["brush"]);
        Market.Hang(Market.Frame(0), "brush");
        Market.Buyers.priceMin = 120;
        Market.Buyers.priceMax = 130;
        var left = Market.Buyers.leftPoint!;
        Buyer? stander = null;
        if (doorsTaken)
        {
            StandIn(left, painter: false);
            stander = Market.Buyers.buyers[^1];
            StandIn(Market.Buyers.rightPoint!, painter: true);
        }
        market.Game.Step();
        Buyer? Comer() => Market.All().FirstOrDefault(b => b != stander && b.gameObject.activeSelf);

        Market.Buyers.SetVisitGoodBuyer();
        if (doorsTaken)
        {
            market.Game.Advance(2);
            Assert.Null(Comer());
            stander!.navMeshAgent!.isStopped = false;
        }

        Buyer? comer = null;
        Assert.True(market.Game.Host.StepUntil(() => (comer = Comer()) is not null, 200), "the good buyer never came");
        Assert.Equal(Buyer.Mood.Buy, comer!.mood);
        Assert.InRange(comer.money, 120, 129);
        Assert.False(comer.outOfFashion, "the good buyer's notice calls the picture out of fashion");
        // One buyer is sent, not two.
        market.Game.Advance(1);
        Assert.Single(Market.All(), b => b != stander && b.gameObject.activeSelf);
    }

    [Fact]
    public void With_both_doors_taken_a_visit_waits_and_comes_in_by_the_first_door_that_clears()
    {
        using var market = new Market(seed: 3);
        Market.Hang(Market.Frame(0), "brush");
        var left = Market.Buyers.leftPoint!;
        var right = Market.Buyers.rightPoint!;
        StandIn(left, painter: false);
        StandIn(right, painter: true);
        var stander = Market.Buyers.buyers[^1];
        market.Game.Step();

        Assert.Null(market.NextVisit());
        // The visit waits at the doors however long they stay taken, not until the next visit is due.
        Market.Buyers.intervalMin = Market.Buyers.intervalMax = 100;
        market.Game.Advance(1.5f);
        // The buyer in the left doorway walks on; the waiting visit takes that door, long before the
        // next visit would be due.
        Market.Buyers.timeflow = true;
        stander.navMeshAgent!.isStopped = false;
        Buyer? comer = null;
        Assert.True(market.Game.Host.StepUntil(() => (comer = Market.All().FirstOrDefault(b => b != stander && b.gameObject.activeSelf)) is not null, 200),
            "the waiting visit never came in");
        Assert.True(Vector3.Distance(comer!.transform.position, left.position) < 1f, $"came in at {comer.transform.position}");
        Assert.True(Vector3.Distance(stander.transform.position, left.position) >= Pathfinding.Spacing);
    }
}
