/*
 * Tests the gallery's bookkeeping of cash, count and goal without starting the game. Ledger builds
 * a GalleryLedger and records its events as text in the order they arrive, so a test can compare
 * both the values and the sequence. A money goal is judged by the cash; the other goals are judged
 * by the count of sales.
 */
using Atelier.Game.Gallery;
using Goal = Atelier.Game.Gallery.TasksController.TaskLevel;

namespace Atelier.Game.Tests.Gallery;

public sealed class GalleryLedgerTests
{
    static (GalleryLedger ledger, List<string> heard) Ledger(Goal goal, int cash = 0, int moneyTarget = 1000, int countTarget = 10)
    {
        var ledger = new GalleryLedger { Goal = goal, MoneyTarget = moneyTarget, CountTarget = countTarget };
        // The starting cash is set before the handlers are attached, so the list holds only what
        // the test itself causes.
        ledger.SetCash(cash);
        var heard = new List<string>();
        ledger.CashChanged += (old, now) => heard.Add($"cash {old}->{now}");
        ledger.CountChanged += (old, now) => heard.Add($"count {old}->{now}");
        ledger.GoalReached += () => heard.Add("goal");
        return (ledger, heard);
    }

    [Theory]
    [InlineData(100, 100, true, true, 0)]   // exactly nothing left
    [InlineData(100, 101, true, true, 0)]   // one more than the cash: kept at 0
    [InlineData(100, 99, true, false, 1)]   // one euro left
    [InlineData(0, 0, true, true, 0)]       // an empty till charged nothing is still empty
    [InlineData(100, 100, false, false, 0)] // a level that goes on is never bankrupt
    [InlineData(100, 101, false, false, 0)]
    public void A_charge_reports_bankruptcy_when_the_cash_is_gone_in_a_level_that_ends_then(int cash, int bill, bool endsAtNothing, bool bankrupt, int left)
    {
        var (ledger, heard) = Ledger(Goal.Pictures, cash);

        Assert.Equal(bankrupt, ledger.Charge(bill, endsAtNothing));
        Assert.Equal(left, ledger.Cash);
        // The event reports the cash actually left: a bill of 101 against 100 is heard as "cash
        // 100->0", not as -1.
        Assert.Equal([$"cash {cash}->{left}"], heard);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(501, true)]
    public void A_money_goal_is_reached_by_the_write_that_brings_the_cash_to_its_target(int cash, bool reached)
    {
        var (ledger, heard) = Ledger(Goal.Money, cash: 400, moneyTarget: 500);

        // Pays the difference, so starting from 400 the payments are 99, 100 and 101 around the
        // target of 500.
        ledger.Pay(cash - 400);

        // The count follows the cash first, then the goal, then the cash itself is announced.
        Assert.Equal(reached ? [$"count 400->{cash}", "goal", $"cash 400->{cash}"] : [$"count 400->{cash}", $"cash 400->{cash}"], heard);
        Assert.Equal(cash, ledger.Count);
    }

    [Fact]
    public void A_money_goal_met_is_announced_again_by_a_write_that_changes_nothing()
    {
        var (ledger, heard) = Ledger(Goal.Money, cash: 500, moneyTarget: 500);

        // Cash and target are both 500 already, so this write changes no value but still runs the
        // whole sequence.
        ledger.SetCash(500);

        Assert.Equal(["count 500->500", "goal", "cash 500->500"], heard);
    }

    [Theory]
    [InlineData(Goal.Pictures, 1, false)]
    [InlineData(Goal.Pictures, 2, true)]
    [InlineData(Goal.Infinite, 2, true)]
    [InlineData(Goal.Money, 2, false)]
    public void A_counting_goal_is_reached_by_the_sale_that_brings_the_count_to_its_target(Goal goal, int sold, bool reached)
    {
        var (ledger, heard) = Ledger(goal, countTarget: 3);
        // Starting from 1 with a target of 3, one sale stops at 2 and two sales reach 3. Under a
        // money goal the count also gets to 3, but the goal must stay silent.
        ledger.Count = 1;

        ledger.AddCount(sold);

        Assert.Equal(reached, heard.Contains("goal"));
        Assert.Equal(1 + sold, ledger.Count);
    }

    [Fact]
    public void A_restored_count_at_the_target_and_cash_under_a_picture_goal_win_nothing()
    {
        var (ledger, heard) = Ledger(Goal.Pictures, countTarget: 3);

        // SetCount restores a saved count, so it announces the change but not the goal, unlike
        // AddCount.
        ledger.SetCount(3);
        ledger.Pay(5000);

        // The 5000 is above the money target of 1000, but a picture goal ignores cash and the
        // count does not follow it.
        Assert.Equal(["count 0->3", "cash 0->5000"], heard);
        // Target is the count's target here, since the goal is counted in pictures.
        Assert.Equal(3, ledger.Target);
    }
}
