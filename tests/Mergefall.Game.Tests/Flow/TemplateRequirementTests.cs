/*
 * Damages a temporary copy of the shipped content in one way per case, loads it with ConfigLoader
 * and expects exactly one problem, placed at the field of config.json that names the template or
 * holds the bad value. Each row of Edits gives the edit as a small command text, the JSON path and
 * a part of the message. The test splits the text into steps and hands them to Apply, which moves
 * or writes a template file or rewrites config.json. The steps run in order on the same folder, so
 * a later one can name a template that an earlier one wrote.
 */
using System.Text.Json.Nodes;
using Mergefall.Game.Flow;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// Each template the game instantiates from the configuration, taken away or swapped for one of the wrong kind in a
/// copy of the shipped content: the load fails with one problem at the field that names it.
/// </summary>
public class TemplateRequirementTests
{
    /// <summary>
    /// An edit of the copy, then the path and words the one problem must have. Edits: "remove PATH" (a key of
    /// config.json), "set PATH JSON", "rename TEMPLATE" (its file moves aside), "write TEMPLATE JSON"; " &amp;&amp; " joins two.
    /// </summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        // Every template the game looks up, left out.
        { "remove LevelAssets.LevelPrefabs", "$.LevelAssets.LevelPrefabs", "at least one level template" },
        { "remove LevelAssets.MergeParticle", "$.LevelAssets.MergeParticle", "expected the burst where two things merge: a particle template" },
        { "remove LevelAssets.MissionParticle", "$.LevelAssets.MissionParticle", "expected the burst as a mission icon counts: a particle template" },
        { "remove LevelAssets.MissionTrailParticle", "$.LevelAssets.MissionTrailParticle", "a template with a TrailRenderer or a ParticleSystem; found none" },
        { "remove LevelAssets.Hand3DTutorial", "$.LevelAssets.Hand3DTutorial", "a template with a Hand3DTutorial component; found none" },
        { "remove LevelAssets.MissionIcon", "$.LevelAssets.MissionIcon", "a template with a MissionIcon component; found none" },
        { "remove BuyingPanelPrefab", "$.BuyingPanelPrefab", "a template with a BuyingPanel component" },
        { "set TypeThingsConfigs[1].Things[2] null", "$.TypeThingsConfigs[1].Things[2]", "thing template, with a RigidBody and a collider beside its Thing; found an empty entry" },
        { "remove TypeThingsConfigs[2].BuyingPanelSitting.Icon", "$.TypeThingsConfigs[2].BuyingPanelSitting.Icon", "icon template for the category" },

        // Named, but the file is gone.
        { "rename Level_Sand", "$.LevelAssets.LevelPrefabs[1]", "no template \"Level_Sand\"" },
        { "rename Hand", "$.LevelAssets.Hand3DTutorial", "no template \"Hand\"" },
        { "rename MissionIcon", "$.LevelAssets.MissionIcon", "no template \"MissionIcon\"" },
        { "rename Gem_1", "$.TypeThingsConfigs[1].Things[1]", "no template \"Gem_1\"" },

        // Named, but of the wrong kind.
        { "set LevelAssets.MergeParticle \"Icon_Gem\"", "$.LevelAssets.MergeParticle", "template \"Icon_Gem\" is not a particle template: it holds a RectTransform" },
        { "set LevelAssets.MissionParticle \"MissionTrail\"", "$.LevelAssets.MissionParticle", "template \"MissionTrail\" has no ParticleSystem" },
        { "set LevelAssets.MissionTrailParticle \"Gem_0\"", "$.LevelAssets.MissionTrailParticle", "template \"Gem_0\" is not a trail template: it holds a Thing" },
        { "set LevelAssets.Hand3DTutorial \"MissionIcon\"", "$.LevelAssets.Hand3DTutorial", "has no Hand3DTutorial component" },
        { "set LevelAssets.MissionIcon \"Icon_Fruit\"", "$.LevelAssets.MissionIcon", "has no MissionIcon component" },
        { "set BuyingPanelPrefab \"Icon_Gem\"", "$.BuyingPanelPrefab", "has no BuyingPanel component" },
        {
            """write Shop_Entry {"components":[{"type":"RectTransform"},{"type":"BuyingPanel"}]} && set BuyingPanelPrefab "Shop_Entry" """,
            "$.BuyingPanelPrefab",
            "template \"Shop_Entry\" has a BuyingPanel without _iconParent, _nameText, _button, _priceText"
        },
        { """write Gem_1 {"components":[{"type":"Thing"},{"type":"SphereCollider"}]}""", "$.TypeThingsConfigs[1].Things[1]", "template \"Gem_1\" has no RigidBody on its root" },
        { """write Gem_1 {"components":[{"type":"Thing"},{"type":"RigidBody"}]}""", "$.TypeThingsConfigs[1].Things[1]", "template \"Gem_1\" has no collider on its root" },
        { "set TypeThingsConfigs[0].BuyingPanelSitting.Icon \"Fruit_0\"", "$.TypeThingsConfigs[0].BuyingPanelSitting.Icon", "template \"Fruit_0\" is not an icon template: it holds a Thing" },

        // Not a template, but a level would shrink to nothing.
        { "set LevelAssets.SpawnCoefficient -0.5", "$.LevelAssets.SpawnCoefficient", "expected a growth from 0 to 5 chains per level, found -0.5" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_template_the_game_needs_that_is_missing_or_of_the_wrong_kind_fails_the_load_at_the_field_naming_it(string edit, string path, string expected)
    {
        // Each case edits its own copy, so the repo's content stays as it is and cases cannot
        // affect each other.
        var folder = RepoContent.CopyToTemp();
        try
        {
            foreach (var step in edit.Split(" && "))
            {
                // Trim also drops the space some raw strings need at their end, where a closing
                // quote of the edit would otherwise run into the quotes that close the literal.
                Apply(folder, step.Trim());
            }

            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);

            Assert.False(load.Ok);
            // Written with Assert.True so that a failure prints the problems found. Exactly one is
            // required: a single damaged template must not set off follow-up problems elsewhere.
            Assert.True(load.Problems.Count == 1, string.Join("\n", load.Problems));
            var problem = load.Problems[0];
            // The problem points to config.json even when the damage is in a template file,
            // because the field that names the template is what gets reported. For "rename Gem_1"
            // the path is $.TypeThingsConfigs[1].Things[1].
            Assert.Equal((Path.Combine(folder, "config.json"), path), (problem.File, problem.JsonPath));
            Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so failing cases leave no copies behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Carries out one step of an edit. "rename" and "write" touch a template file and return
    /// early; "remove" and "set" walk the tree of config.json down to the parent of the last key,
    /// change that one entry and write the file back. A verb other than the first three is handled
    /// like "set" with a null value, so a misspelt one does not stop the test here.
    /// </summary>
    private static void Apply(string folder, string step)
    {
        // At most three parts, so spaces inside the JSON stay in the third. "remove
        // BuyingPanelPrefab" gives just two, and parts[2] must not be read for it.
        var parts = step.Split(' ', 3);
        var templates = Path.Combine(folder, "templates");
        switch (parts[0])
        {
            case "rename":
                // The added ending means no file named after the template with .json is left,
                // while the configuration still names it.
                File.Move(Path.Combine(templates, parts[1] + ".json"), Path.Combine(templates, parts[1] + ".json.old"));
                return;
            case "write":
                // Replaces a shipped template such as Gem_1 or creates a new one such as
                // Shop_Entry.
                File.WriteAllText(Path.Combine(templates, parts[1] + ".json"), parts[2]);
                return;
        }

        var file = Path.Combine(folder, "config.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        // Puts a dot before each bracket so that indexes become keys of their own:
        // "TypeThingsConfigs[1].Things[2]" splits into TypeThingsConfigs, [1], Things and [2].
        var keys = parts[1].Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var parent = root;
        foreach (var key in keys[..^1])
        {
            // A key in brackets is an array index, with the brackets cut off before parsing: "[1]"
            // gives 1. Any other key is a property name. The path up to the last key must exist in
            // the shipped config.json.
            parent = key.StartsWith('[') ? parent[int.Parse(key[1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : parent[key]!;
        }

        var last = keys[^1];
        // Parsing the text "null" gives a null node, so "set TypeThingsConfigs[1].Things[2] null"
        // and a missing value end up alike. That is how the empty entry is made.
        var value = parts[0] == "set" ? JsonNode.Parse(parts[2]) : null;
        if (parts[0] == "remove")
        {
            // Takes out the key itself, which is not the same as setting it to null. The parent
            // must be an object, so "remove" cannot end in an array index.
            parent.AsObject().Remove(last);
        }
        else if (last.StartsWith('['))
        {
            // Replaces the entry in place, so the other entries keep their indexes and the
            // expected path still fits.
            parent[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else
        {
            parent[last] = value;
        }

        File.WriteAllText(file, root.ToJsonString());
    }
}
