/*
 * Checks AutoplayLevelReport.MoneyAddsUp with table rows that hold a level's start money, expected
 * earnings and purchases, and the money and earnings it reported. Money stops at the int limit, so
 * the order of payouts and purchases can change the right answer.
 */
using Mergefall.Game.Autoplay;

namespace Mergefall.Game.Tests.Board;

/// <summary>The bot's money check: what a level ends with against what its payouts and purchases come to.</summary>
public sealed class AutoplayMoneyCheckTests
{
    private const int Max = int.MaxValue;

    /// <summary>
    /// From Max - 10, with 20 earned and 150 spent, being paid first stops at Max and ends at Max -
    /// 150, while buying first ends at Max - 140. Both pass, and Max - 151 does not. The unchecked
    /// casts produce wrapped values that the compiler would otherwise reject as constant overflows.
    /// </summary>
    public static TheoryData<string, int, long, long, int, int, bool> Levels => new()
    {
        { "paid and bought as the rules say", 100, 50, 30, 120, 50, true },
        { "one coin short", 100, 50, 30, 119, 50, false },
        { "earned more than the rules pay", 100, 50, 0, 150, 60, false },
        { "money that wrapped past the limit", Max - 10, 20, 0, unchecked(Max + 10), 20, false },
        { "money that stopped at the limit", Max - 10, 20, 0, Max, 20, true },
        { "stopped at the limit, then bought", Max - 10, 20, 150, Max - 150, 20, true },
        { "bought, then paid up to below the limit", Max - 10, 20, 150, Max - 140, 20, true },
        { "at the limit, less than the purchases explain", Max - 10, 20, 150, Max - 151, 20, false },
        { "earnings of the level beyond the limit, shown at it", 0, 3_000_000_000, 0, Max, Max, true },
        { "earnings of the level that wrapped", 0, 3_000_000_000, 0, Max, unchecked((int)3_000_000_000), false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_money_adds_up_only_as_payouts_and_purchases_explain_it(string why, int start, long earnings, long purchases, int money, int earned, bool addsUp)
    {
        var report = new AutoplayLevelReport(1, 0, 10, 9, 3, earned, purchases, money, 30, 100)
        {
            StartMoney = start,
            ExpectedEarnings = earnings,
        };

        Assert.True(report.MoneyAddsUp == addsUp, why);
    }
}
