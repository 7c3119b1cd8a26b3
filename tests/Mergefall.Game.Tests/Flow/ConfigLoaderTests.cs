/*
 * Checks what ConfigLoader makes of the shipped content, and of copies with one thing wrong. Tests
 * that change content take a temporary copy, alter it, mostly through PatchConfig, load it, and
 * compare the returned problems or values before deleting the copy. The remaining tests load the
 * shipped folder directly or create bare records, to pin the defaults and the rule that a
 * configuration cannot change after loading.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Flow;

public class ConfigLoaderTests
{
    /// <summary>
    /// Follows references as well as counting problems: the merge particle must be the very object
    /// the template store returns, and the audio group must point back to the configuration's own
    /// mixer. A copy in either place would hold equal data and still fail.
    /// </summary>
    [Fact]
    public void The_shipped_content_loads_without_problems_and_resolves_its_templates()
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);

        Assert.Empty(load.Problems);
        var config = load.Config;
        Assert.NotEmpty(config.LevelAssets.LevelPrefabs);
        Assert.All(config.LevelAssets.LevelPrefabs, level => Assert.True(level!.IsTemplate));
        Assert.Same(load.Templates.Find("MergeBurst"), config.LevelAssets.MergeParticle);
        Assert.All(config.TypeThingsConfigs, c => Assert.True(c.Things.Count >= 2));
        Assert.NotNull(config.TypeThingsConfigs[0].Things[^1]!.GetComponent<Thing>());
        Assert.NotEqual(Ease.Unset, config.MergeTimeConfig.ScaleEasy);
        var mixer = config.AudioAssets.AudioMixer!;
        Assert.All(ConfigLoader.MixerParameters, p => Assert.True(mixer.HasParameter(p)));
        Assert.Same(mixer, config.AudioAssets.Audio1.AudioMixerGroup!.Mixer);
        Assert.NotNull(config.AudioAssets.Audio1.AudioClip);
    }

    /// <summary>Nothing can change a loaded configuration: its records are set only as they are made and its lists are read-only views.</summary>
    [Fact]
    public void The_configuration_and_its_records_are_read_only_once_made()
    {
        // A record type added to the configuration is covered only once it is listed here; the
        // loop does not follow property types.
        Type[] records = [typeof(Config), typeof(LevelAssets), typeof(MergeThingsConfig), typeof(MergeTimeConfig), typeof(AudioAssets), typeof(AudioConfig), typeof(BuyingPanelSitting)];
        foreach (var record in records)
        {
            Assert.Empty(record.GetFields(BindingFlags.Public | BindingFlags.Instance));
            foreach (var property in record.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                var setter = property.SetMethod;
                // An init accessor is an ordinary setter in reflection, told apart by the
                // IsExternalInit modifier on its return parameter. With no setter the comparison
                // gives false, so the next line accepts null separately.
                var initOnly = setter?.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)) == true;
                Assert.True(setter is null || initOnly, $"{record.Name}.{property.Name} can be set after the record is made");
                // An init-only property can still hand out a collection whose elements can be
                // replaced, so the declared type matters too: arrays and List<T> are refused.
                Assert.False(property.PropertyType.IsArray || (property.PropertyType.IsGenericType && property.PropertyType.GetGenericTypeDefinition() == typeof(List<>)), $"{record.Name}.{property.Name} is a list others can change");
            }
        }

        var config = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;
        // The declared type says nothing about the object behind it, so the loaded lists are asked
        // through ICollection<T>, where a plain List<T> would answer false.
        Assert.True(((ICollection<SceneObject?>)config.LevelAssets.LevelPrefabs).IsReadOnly);
        Assert.True(((ICollection<MergeThingsConfig>)config.TypeThingsConfigs).IsReadOnly);
        Assert.All(config.TypeThingsConfigs, c => Assert.True(((ICollection<SceneObject?>)c.Things).IsReadOnly));
    }

    [Fact]
    public void A_fresh_audio_source_config_has_full_volume_and_no_loop()
    {
        var audio = new AudioConfig();
        Assert.Equal((1f, false, null, null), (audio.Volume, audio.Loop, (AudioClip?)audio.AudioClip, (AudioMixerGroup?)audio.AudioMixerGroup));
        // Defaults are not checked as content is: a bare Config holds MinSpawnCategory 0, which
        // the loader refuses when a file gives it, since its range starts at 1.
        var config = new Config();
        Assert.Empty(config.LevelAssets.LevelPrefabs);
        Assert.Equal((0f, 0), (config.LevelAssets.SpawnCoefficient, config.LevelAssets.MinSpawnCategory));
        Assert.Equal(0f, config.MergeTimeConfig.ScaleDuration);
    }

    /// <summary>
    /// Each row holds a patch for config.json, the JSON path of the problem and a fragment of its
    /// message. PatchConfig decides what a patch means: null under EffectVolume removes that key,
    /// so the mixer no longer exposes it, whereas null inside the LevelPrefabs array stays as an
    /// empty entry, because arrays are replaced whole. A misspelt key such as TutorialTyp is simply
    /// added beside the real one.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { """{"LevelAssets":{"LevelPrefabs":[]}}""", "$.LevelAssets.LevelPrefabs", "at least one level template" },
        { """{"LevelAssets":{"LevelPrefabs":["Level_Meadow",null]}}""", "$.LevelAssets.LevelPrefabs[1]", "found an empty entry" },
        { """{"LevelAssets":{"LevelPrefabs":["Level_Nowhere"]}}""", "$.LevelAssets.LevelPrefabs[0]", "no template \"Level_Nowhere\"" },
        { """{"LevelAssets":{"LevelPrefabs":["Gem_0"]}}""", "$.LevelAssets.LevelPrefabs[0]", "has no LevelPrefab component" },
        { """{"LevelAssets":{"MinSpawnCategory":0}}""", "$.LevelAssets.MinSpawnCategory", "from 1 to 50, found 0" },
        { """{"TypeThingsConfigs":[]}""", "$.TypeThingsConfigs", "at least one category" },
        { """{"TypeThingsConfigs":[{"Things":["Gem_0"],"Payout":20,"BuyingPanelSitting":{"Icon":"Icon_Gem"}}]}""", "$.TypeThingsConfigs[0].Things", "from 2 to 12 grades, found 1" },
        { """{"TypeThingsConfigs":[{"Things":["Gem_0","Gem_1"],"Payout":20}]}""", "$.TypeThingsConfigs[0].BuyingPanelSitting.Icon", "icon template" },
        { """{"MergeTimeConfig":{"ScaleDuration":-0.5}}""", "$.MergeTimeConfig.ScaleDuration", "from 0 to 60 seconds, found -0.5" },
        { """{"MergeTimeConfig":{"MoveUpEasy":"OutWobble"}}""", "$.MergeTimeConfig.MoveUpEasy", "unknown Ease \"OutWobble\"" },
        { """{"AudioAssets":{"AudioMixer":{"ExposedParameters":{"EffectVolume":null}}}}""", "$.AudioAssets.AudioMixer.ExposedParameters", "expose \"EffectVolume\"" },
        { """{"AudioAssets":{"Audio1":{"AudioMixerGroup":"Drums"}}}""", "$.AudioAssets.Audio1.AudioMixerGroup", "no mixer group \"Drums\"" },
        { """{"AudioAssets":{"Audio2":{"Volume":1.5}}}""", "$.AudioAssets.Audio2.Volume", "from 0 to 1" },
        { """{"TutorialTyp":"Click"}""", "$.TutorialTyp", "Config has no field \"TutorialTyp\"" },
        { """{"TutorialType":"Tap"}""", "$.TutorialType", "expected a gesture (MoveInfinitive, DownSwipe, UpSwipe, RightSwipe, LeftSwipe, MoveRightLeft, Click), \"None\" or a whole number, found the string \"Tap\"" },
        { """{"TutorialType":"none"}""", "$.TutorialType", "found the string \"none\"" },
        { """{"TutorialType":"3"}""", "$.TutorialType", "found the string \"3\"" },
        { """{"TutorialType":2.5}""", "$.TutorialType", "found the number 2.5" },
        { """{"TutorialType":true}""", "$.TutorialType", "found true" },
    };

    /// <summary>
    /// The message is matched by fragment, so its other wording may change, but file and path must
    /// match exactly. Exactly one problem is allowed: a mistake must not set off follow-up reports
    /// elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void One_mistake_gives_one_problem_naming_the_file_the_path_and_what_was_expected(string patch, string path, string expected)
    {
        var folder = RepoContent.CopyToTemp();
        try
        {
            PatchConfig(folder, patch);

            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);

            // Counting by hand lets a failure print the problems found, which shows at once
            // whether the mistake was missed or reported several times.
            Assert.True(load.Problems.Count == 1, string.Join("\n", load.Problems));
            var problem = load.Problems[0];
            Assert.Equal(Path.Combine(folder, "config.json"), problem.File);
            Assert.Equal(path, problem.JsonPath);
            Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The gesture as the content writes it, and the value the configuration then holds.</summary>
    [Theory]
    [InlineData("\"Click\"", 6)]
    [InlineData("\"MoveInfinitive\"", 0)]
    [InlineData("\"None\"", -1)]
    [InlineData("3", 3)]
    [InlineData("7", 7)]
    [InlineData("-20", -20)]
    public void A_gesture_is_taken_by_name_as_None_or_as_any_whole_number(string json, int expected)
    {
        var folder = RepoContent.CopyToTemp();
        try
        {
            // The doubled dollar sign makes only double braces a placeholder, so single braces
            // remain JSON. The row supplies its own quotes: 3 without them is a number and is
            // accepted, while "3" in quotes is a string and is refused in the Mistakes table.
            PatchConfig(folder, $$"""{"TutorialType":{{json}}}""");

            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);

            Assert.Empty(load.Problems);
            // Compared as a number because 7 lies past Click, which is 6, and -20 lies below None,
            // which is -1; both must arrive unchanged.
            Assert.Equal(expected, (int)load.Config.TutorialType);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_broken_template_and_a_missing_config_are_reported_by_file()
    {
        var folder = RepoContent.CopyToTemp();
        try
        {
            // The first component is valid and the second has a misspelt type, so the reported
            // path must carry index 1.
            File.WriteAllText(Path.Combine(folder, "templates", "Gem_1.json"), """{ "components": [ { "type": "Thing" }, { "type": "MeshRendrer" } ] }""");
            File.Delete(Path.Combine(folder, "config.json"));

            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);

            // Order counts: the template's problem comes before the config's. A missing file has
            // no inner position, so its path is the root, $.
            Assert.Equal(
                [$"{Path.Combine(folder, "templates", "Gem_1.json")}: $.components[1].type", $"{Path.Combine(folder, "config.json")}: $"],
                load.Problems.Select(p => $"{p.File}: {p.JsonPath}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Merges <paramref name="patch"/> into the copied config.json, object by object; arrays and values replace, null removes.</summary>
    internal static void PatchConfig(string folder, string patch)
    {
        // Works on the parsed tree and writes it back, so the file's layout is not kept. A patch
        // can therefore express only valid JSON; broken text has to be written to the file
        // directly.
        var file = Path.Combine(folder, "config.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Merge(config, JsonNode.Parse(patch)!.AsObject());
        File.WriteAllText(file, config.ToJsonString());

        static void Merge(JsonObject target, JsonObject patch)
        {
            foreach (var (key, value) in patch.ToList())
            {
                if (value is null)
                {
                    // A JSON null is a null reference in JsonNode, so a patch cannot set a field
                    // to null, only take it away.
                    target.Remove(key);
                }
                else if (value is JsonObject inner && target[key] is JsonObject existing)
                {
                    // Goes deeper only when both sides are objects, which leaves the neighbours of
                    // the patched key alone: {"LevelAssets":{"MinSpawnCategory":0}} changes one
                    // field and keeps the level list.
                    Merge(existing, inner);
                }
                else
                {
                    // A JsonNode can have only one parent, and this one still belongs to the
                    // patch; assigning it without a clone would throw.
                    target[key] = value.DeepClone();
                }
            }
        }
    }
}
