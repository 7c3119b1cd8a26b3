using System.Text.Json.Serialization;

namespace Mergefall.Game.Autoplay;

/// <summary>Packs of one booster the bot bought during a level, and boosters of it the board took.</summary>
public sealed record AutoplayBoosterCount(
    [property: JsonPropertyName("bought")] int Bought,
    [property: JsonPropertyName("used")] int Used);
