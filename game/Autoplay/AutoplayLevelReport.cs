using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mergefall.Game.Autoplay;

/// <summary>
/// What one level played by the bot came to; one JSON object per level. Its money is the previous line's money plus
/// what the level earned less what was spent in the shop during it.
/// </summary>
public sealed record AutoplayLevelReport(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("slot")] int Slot,
    [property: JsonPropertyName("things")] int Things,
    [property: JsonPropertyName("merges")] int Merges,
    [property: JsonPropertyName("missions")] int Missions,
    [property: JsonPropertyName("moneyEarned")] int MoneyEarned,
    [property: JsonPropertyName("spent")] long Spent,
    [property: JsonPropertyName("money")] int Money,
    [property: JsonPropertyName("simSeconds")] double SimSeconds,
    [property: JsonPropertyName("wallMs")] long WallMs)
{
    /// <summary>The money the rules say the level should have paid, from what happened in it, without a cap.</summary>
    [JsonIgnore]
    public long ExpectedEarnings { get; init; }

    /// <summary>Money at the level's start.</summary>
    [JsonIgnore]
    public int StartMoney { get; init; }

    /// <summary>Start money plus the expected earnings minus what was spent: the money at the end when nothing hit the cap.</summary>
    [JsonIgnore]
    public long ExpectedMoney => (long)StartMoney + ExpectedEarnings - Spent;

    /// <summary>
    /// The money at the end is what the level's payouts and purchases come to. Money stops at the integer limit, and
    /// what was cut there depends on the order of payouts and purchases: once the money may have reached the limit,
    /// it is only known to lie between the limit less what was spent and the uncapped sum.
    /// </summary>
    [JsonIgnore]
    public bool MoneyAddsUp
    {
        get
        {
            if (MoneyEarned != Math.Min(ExpectedEarnings, int.MaxValue))
            {
                return false;
            }

            if ((long)StartMoney + ExpectedEarnings <= int.MaxValue)
            {
                return Money == ExpectedMoney;
            }

            return Money >= int.MaxValue - Spent && Money <= Math.Min(ExpectedMoney, int.MaxValue);
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this);
}
