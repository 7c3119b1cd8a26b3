/*
 * Tests a loaded configuration against the limits the game needs and reports each breach to the
 * ContentReader under the JSON path of the offending value. Check is the entry point and passes
 * the same reader through the level, template, category, timing and audio checks in turn. It
 * returns nothing, so the outcome is whatever problems the reader holds afterwards. The reader is
 * also consulted: the audio check looks there for a mixer problem already recorded before adding
 * its own.
 */
using System.Globalization;
using Mergefall.Engine.Content;

namespace Mergefall.Game.Flow;

/// <summary>The rules a configuration must meet before the game may start on it.</summary>
internal static class ConfigValidator
{
    public static void Check(Config config, TemplateLibrary templates, ContentReader reader)
    {
        CheckLevels(config.LevelAssets, reader);
        TemplateRequirements.Check(config, templates, reader);
        CheckCategories(config.TypeThingsConfigs, reader);
        CheckTimings(config.MergeTimeConfig, reader);
        CheckAudio(config.AudioAssets, reader);
    }

    /// <summary>
    /// The growth test is written as a negated &gt;=, so NaN, which fails every comparison, is
    /// reported along with negatives; a growth of 0 passes.
    /// </summary>
    private static void CheckLevels(LevelAssets assets, ContentReader reader)
    {
        // A negative growth shrinks levels to no chain at all, and a level without things never completes.
        if (!(assets.SpawnCoefficient >= 0f))
        {
            reader.Problem("$.LevelAssets.SpawnCoefficient", string.Create(CultureInfo.InvariantCulture, $"expected a growth of 0 or more chains per level, found {assets.SpawnCoefficient}"));
        }

        if (assets.MinSpawnCategory <= 0)
        {
            reader.Problem("$.LevelAssets.MinSpawnCategory", $"expected a whole number above 0, found {assets.MinSpawnCategory}");
        }
    }

    private static void CheckCategories(MergeThingsConfig[] categories, ContentReader reader)
    {
        if (categories.Length == 0)
        {
            reader.Problem("$.TypeThingsConfigs", "expected at least one category, found none");
        }

        for (var c = 0; c < categories.Length; c++)
        {
            // The index is zero-based, so a fault in the second category is reported at
            // $.TypeThingsConfigs[1].
            var path = $"$.TypeThingsConfigs[{c}]";
            var category = categories[c];
            if (category is null)
            {
                reader.Problem(path, "expected a category, found null");
                // A null entry has no Things to measure, but the categories after it are still
                // checked.
                continue;
            }

            // The tutorial pair takes grade Things.Length - 2 of category 0: with 2 grades that is
            // index 0, with 1 it would be -1.
            if (category.Things.Length < 2)
            {
                reader.Problem(path + ".Things", $"expected at least 2 grades, found {category.Things.Length}");
            }
        }
    }

    private static void CheckTimings(MergeTimeConfig timing, ContentReader reader)
    {
        NotNegative(timing.DurationBetweenMergeAndScale, nameof(MergeTimeConfig.DurationBetweenMergeAndScale));
        NotNegative(timing.ScaleDuration, nameof(MergeTimeConfig.ScaleDuration));
        NotNegative(timing.MoveUpDuration, nameof(MergeTimeConfig.MoveUpDuration));
        NotNegative(timing.MoveToCenterDuration, nameof(MergeTimeConfig.MoveToCenterDuration));
        NotNegative(timing.DurationMoveToMissions, nameof(MergeTimeConfig.DurationMoveToMissions));

        // Captures the reader; 0 passes, while negatives and NaN are reported under the field's
        // own name.
        void NotNegative(float seconds, string field)
        {
            if (!(seconds >= 0f))
            {
                reader.Problem($"$.MergeTimeConfig.{field}", $"expected a duration of 0 seconds or more, found {seconds}");
            }
        }
    }

    private static void CheckAudio(AudioAssets audio, ContentReader reader)
    {
        if (audio.AudioMixer is null)
        {
            // A mixer that already has a problem at this path is not reported twice.
            if (!reader.HasProblemAt("$.AudioAssets.AudioMixer"))
            {
                reader.Problem("$.AudioAssets.AudioMixer", "expected a mixer exposing " + string.Join(", ", ConfigLoader.MixerParameters));
            }
        }
        else
        {
            foreach (var parameter in ConfigLoader.MixerParameters)
            {
                // Each missing parameter gets its own problem, all at the same path.
                if (!audio.AudioMixer.HasParameter(parameter))
                {
                    reader.Problem("$.AudioAssets.AudioMixer.ExposedParameters", $"expected the mixer to expose \"{parameter}\"");
                }
            }
        }

        Volume(audio.Audio1, "Audio1");
        Volume(audio.Audio2, "Audio2");

        // Both ends are allowed, so 0 and 1 pass; NaN fails the range pattern and is reported.
        void Volume(AudioConfig source, string name)
        {
            if (!(source.Volume is >= 0f and <= 1f))
            {
                reader.Problem($"$.AudioAssets.{name}.Volume", $"expected a volume from 0 to 1, found {source.Volume}");
            }
        }
    }
}
