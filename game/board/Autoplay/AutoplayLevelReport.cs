using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mergefall.Game.Board.Autoplay;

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
    [property: JsonPropertyName("spent")] int Spent,
    [property: JsonPropertyName("money")] int Money,
    [property: JsonPropertyName("simSeconds")] double SimSeconds,
    [property: JsonPropertyName("wallMs")] long WallMs)
{
    /// <summary>The money the rules say the level should have paid, from what happened in it.</summary>
    [JsonIgnore]
    public int ExpectedEarnings { get; init; }

    /// <summary>Money at the level's start.</summary>
    [JsonIgnore]
    public int StartMoney { get; init; }

    /// <summary>Start money plus the expected earnings minus purchases equals the money at the end.</summary>
    [JsonIgnore]
    public bool MoneyAddsUp => StartMoney + ExpectedEarnings - Spent == Money && MoneyEarned == ExpectedEarnings;

    public string ToJson() => JsonSerializer.Serialize(this);
}
