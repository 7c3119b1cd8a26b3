using System.Globalization;
using Mergefall.Engine.Content;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>
/// The rules a configuration must meet before the game may start on it. Beyond what the game needs to work at
/// all, every number that decides how much it allocates, how long it waits or how much money moves has a range
/// generous enough for any level design and small enough that the game cannot run out of memory, freeze on an
/// endless tween or wrap a sum of money.
/// </summary>
/// <remarks>A field whose value was already refused as it was read is not reported a second time.</remarks>
internal static class ConfigValidator
{
    /// <summary>Chains added per level index: at 5, level 100 already holds some two thousand things.</summary>
    public const float MaxSpawnCoefficient = 5f;

    /// <summary>Chains of the first level; each chain is up to one thing per grade.</summary>
    public const int MaxMinSpawnCategory = 50;

    public const int MaxCategories = 32;

    public const int MaxGrades = 12;

    /// <summary>Money for one top-grade thing (paid twice at most) and for a mission; far below the money limit.</summary>
    public const int MaxPayout = 1_000_000;

    public const int MaxPrice = 1_000_000_000;

    /// <summary>Longest merge or exit timing, in seconds; a thing is removed 1.5 s into its exit whatever the timings.</summary>
    public const float MaxDuration = 60f;

    public static void Check(Config config, TemplateLibrary templates, ContentReader reader)
    {
        CheckLevels(config.LevelAssets, reader);
        TemplateRequirements.Check(config, templates, reader);
        CheckCategories(config.TypeThingsConfigs, reader);
        CheckTimings(config.MergeTimeConfig, reader);
        CheckAudio(config.AudioAssets, reader);
    }

    private static void CheckLevels(LevelAssets assets, ContentReader reader)
    {
        // A negative growth shrinks levels to no chain at all, and a level without things never completes.
        if (!(assets.SpawnCoefficient is >= 0f and <= MaxSpawnCoefficient))
        {
            Report(reader, "$.LevelAssets.SpawnCoefficient", $"expected a growth from 0 to {MaxSpawnCoefficient} chains per level, found {assets.SpawnCoefficient}");
        }

        if (assets.MinSpawnCategory is < 1 or > MaxMinSpawnCategory)
        {
            Report(reader, "$.LevelAssets.MinSpawnCategory", $"expected a whole number from 1 to {MaxMinSpawnCategory}, found {assets.MinSpawnCategory}");
        }
    }

    private static void CheckCategories(IReadOnlyList<MergeThingsConfig?> categories, ContentReader reader)
    {
        if (categories.Count == 0)
        {
            Report(reader, "$.TypeThingsConfigs", $"expected at least one category, found none");
        }
        else if (categories.Count > MaxCategories)
        {
            Report(reader, "$.TypeThingsConfigs", $"expected at most {MaxCategories} categories, found {categories.Count}");
        }

        for (var c = 0; c < categories.Count; c++)
        {
            var path = $"$.TypeThingsConfigs[{c}]";
            var category = categories[c];
            if (category is null)
            {
                Report(reader, path, $"expected a category, found null");
                continue;
            }

            if (category.Things.Count is < 2 or > MaxGrades)
            {
                Report(reader, path + ".Things", $"expected from 2 to {MaxGrades} grades, found {category.Things.Count}");
            }

            // Below 1, a top-grade thing would pay nothing or take money away.
            if (category.Payout is < 1 or > MaxPayout)
            {
                Report(reader, path + ".Payout", $"expected a whole number of money from 1 to {MaxPayout}, found {category.Payout}");
            }

            if (category.BuyingPanelSitting.Price is < 0 or > MaxPrice)
            {
                Report(reader, path + ".BuyingPanelSitting.Price", $"expected a whole number of money from 0 to {MaxPrice}, found {category.BuyingPanelSitting.Price}");
            }
        }
    }

    private static void CheckTimings(MergeTimeConfig timing, ContentReader reader)
    {
        Duration(timing.DurationBetweenMergeAndScale, nameof(MergeTimeConfig.DurationBetweenMergeAndScale));
        Duration(timing.ScaleDuration, nameof(MergeTimeConfig.ScaleDuration));
        Duration(timing.MoveUpDuration, nameof(MergeTimeConfig.MoveUpDuration));
        Duration(timing.MoveToCenterDuration, nameof(MergeTimeConfig.MoveToCenterDuration));
        Duration(timing.DurationMoveToMissions, nameof(MergeTimeConfig.DurationMoveToMissions));

        void Duration(float seconds, string field)
        {
            if (!(seconds is >= 0f and <= MaxDuration))
            {
                Report(reader, $"$.MergeTimeConfig.{field}", $"expected a duration from 0 to {MaxDuration} seconds, found {seconds}");
            }
        }
    }

    private static void CheckAudio(AudioAssets audio, ContentReader reader)
    {
        if (audio.AudioMixer is null)
        {
            Report(reader, "$.AudioAssets.AudioMixer", $"expected a mixer exposing {string.Join(", ", ConfigLoader.MixerParameters)}");
        }
        else
        {
            foreach (var parameter in ConfigLoader.MixerParameters)
            {
                if (!audio.AudioMixer.HasParameter(parameter))
                {
                    reader.Problem("$.AudioAssets.AudioMixer.ExposedParameters", $"expected the mixer to expose \"{parameter}\"");
                }
            }
        }

        Volume(audio.Audio1, "Audio1");
        Volume(audio.Audio2, "Audio2");

        void Volume(AudioConfig source, string name)
        {
            if (!(source.Volume is >= 0f and <= 1f))
            {
                Report(reader, $"$.AudioAssets.{name}.Volume", $"expected a volume from 0 to 1, found {source.Volume}");
            }
        }
    }

    private static void Report(ContentReader reader, string path, FormattableString message)
    {
        if (!reader.HasProblemAt(path))
        {
            reader.Problem(path, message.ToString(CultureInfo.InvariantCulture));
        }
    }
}
