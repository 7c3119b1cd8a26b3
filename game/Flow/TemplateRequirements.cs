using System.Globalization;
using Mergefall.Engine.Content;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// Every template the game instantiates from the configuration must be named, and be of the kind it is used as.
/// A field left out reads as no template and loads cleanly, so without these checks the game would fail, or quietly
/// play another game, only once play reaches it (no tutorial hand: every level is the tutorial).
/// </summary>
/// <remarks>
/// A template named but unknown, or lacking the component its field is typed as, has already been reported where it
/// is named; nothing more is said about that field.
/// </remarks>
internal static class TemplateRequirements
{
    private const string EmptyEntry = "an empty entry";

    public static void Check(Config config, TemplateLibrary templates, ContentReader reader)
    {
        var assets = config.LevelAssets;
        if (assets.LevelPrefabs.Count == 0 && !reader.HasProblemAt("$.LevelAssets.LevelPrefabs"))
        {
            reader.Problem("$.LevelAssets.LevelPrefabs", "expected at least one level template, found none");
        }

        var room = float.PositiveInfinity;
        string? narrowest = null;
        for (var i = 0; i < assets.LevelPrefabs.Count; i++)
        {
            var path = $"$.LevelAssets.LevelPrefabs[{i}]";
            Require(assets.LevelPrefabs[i], typeof(LevelPrefab), path, "the name of a level template: one LevelPrefab on its root, a spawn area inside its _arenaMin and _arenaMax, a floor and walls that keep things in that box", LevelTemplateRules.WhyNot, EmptyEntry);
            if (assets.LevelPrefabs[i] is { } level && !reader.HasProblemAt(path) && LevelTemplateRules.Room(level) is var levelRoom && levelRoom < room)
            {
                (room, narrowest) = (levelRoom, NameOf(level));
            }
        }

        Require(assets.MergeParticle, null, "$.LevelAssets.MergeParticle", "the burst where two things merge: a particle template (with a ParticleSystem)", Burst);
        Require(assets.MissionParticle, null, "$.LevelAssets.MissionParticle", "the burst as a mission icon counts: a particle template (with a ParticleSystem)", Burst);
        Require(assets.MissionTrailParticle, null, "$.LevelAssets.MissionTrailParticle", "the trail of a thing flying to its mission: a template with a TrailRenderer or a ParticleSystem", Trail);
        Require(assets.Hand3DTutorial, typeof(Hand3DTutorial), "$.LevelAssets.Hand3DTutorial", "the hand of the tutorial level: a template with a Hand3DTutorial component");
        Require(assets.MissionIcon, typeof(MissionIcon), "$.LevelAssets.MissionIcon", "the HUD icon of a mission: a template with a MissionIcon component");
        Require(config.BuyingPanelPrefab, typeof(BuyingPanel), "$.BuyingPanelPrefab", "a shop entry: a template with a BuyingPanel component (\"BuyingPanel\" is the built-in one)", ShopEntryParts);

        for (var c = 0; c < config.TypeThingsConfigs.Count; c++)
        {
            if (config.TypeThingsConfigs[c] is not { } category)
            {
                continue;
            }

            var path = $"$.TypeThingsConfigs[{c}]";
            for (var g = 0; g < category.Things.Count; g++)
            {
                Require(category.Things[g], typeof(Thing), $"{path}.Things[{g}]", "the name of a thing template, with a RigidBody and a collider beside its Thing", ThingTemplateRules.WhyNot, EmptyEntry);
                if (category.Things[g] is { } thing && !reader.HasProblemAt($"{path}.Things[{g}]") && !templates.HasProblems(NameOf(thing)) && ThingTemplateRules.Radius(thing) * 2f >= room)
                {
                    reader.Problem($"{path}.Things[{g}]", string.Create(CultureInfo.InvariantCulture, $"template \"{NameOf(thing)}\" is {ThingTemplateRules.Radius(thing) * 2f:0.##} across at its scale, as wide as the {room:0.##} between the walls of \"{narrowest}\" or wider, so it cannot lie in that arena"));
                }
            }

            Require(category.BuyingPanelSitting.Icon, null, path + ".BuyingPanelSitting.Icon", "the name of an icon template for the category, an interface object with a RectTransform on its root", Icon);
        }

        // A template is named by a field for the component it carries: one without that component is of another kind.
        void Require(SceneObject? template, Type? component, string path, string expected, Func<SceneObject, string?>? wrongKind = null, string found = "none")
        {
            if (reader.HasProblemAt(path))
            {
                return;
            }

            if (template is null)
            {
                reader.Problem(path, $"expected {expected}; found {found}");
            }
            else if (templates.HasProblems(NameOf(template)))
            {
                // Its own file's problems say what is wrong with it.
            }
            else if (component is not null && !template.Components.Any(component.IsInstanceOfType))
            {
                reader.Problem(path, $"template {ContentReader.Quote(NameOf(template))} has no {component.Name} component");
            }
            else if (!template.ActiveSelf)
            {
                reader.Problem(path, $"template \"{NameOf(template)}\" is inactive (\"active\": false), so no copy of it would run or be seen; expected {expected}");
            }
            else if (wrongKind?.Invoke(template) is { } problem)
            {
                reader.Problem(path, string.Create(CultureInfo.InvariantCulture, $"template \"{NameOf(template)}\" {problem}; expected {expected}"));
            }
        }

        string NameOf(SceneObject template)
        {
            foreach (var (name, candidate) in templates.Templates)
            {
                if (candidate == template)
                {
                    return name;
                }
            }

            return template.Name;
        }
    }

    // What marks a template as one of the other kinds, or would put it into the physics world, where an effect
    // appears at every merge and a picture in every shop entry and mission icon.
    private static readonly Type[] NotInEffects =
        [typeof(Thing), typeof(LevelPrefab), typeof(MissionIcon), typeof(Hand3DTutorial), typeof(BuyingPanel), typeof(RigidBody), typeof(Collider), typeof(RectTransform), typeof(Camera)];

    private static readonly Type[] NotInIcons =
        [typeof(Thing), typeof(LevelPrefab), typeof(MissionIcon), typeof(Hand3DTutorial), typeof(BuyingPanel), typeof(RigidBody), typeof(Collider), typeof(ParticleSystem), typeof(TrailRenderer), typeof(Camera)];

    // A burst is made free-standing at every merge or mission count, so it must remove itself: one that stays
    // adds an object for good each time.
    private static string? Burst(SceneObject template)
    {
        if (TemplateTree.Holds(template, NotInEffects) is { } foreign)
        {
            return $"is not a particle template: it holds a {foreign}";
        }

        if (template.GetComponent<ParticleSystem>() is not { } particles)
        {
            return template.GetComponentInChildren<ParticleSystem>(includeInactive: true) is null
                ? "has no ParticleSystem"
                : "has its ParticleSystem below the root, so the root would stay after the burst";
        }

        return particles is { PlayOnStart: true, Loop: false, DestroyWhenDone: true }
            ? null
            : "never goes away: its ParticleSystem must have PlayOnStart true, Loop false and DestroyWhenDone true";
    }

    private static string? Trail(SceneObject template)
    {
        if (TemplateTree.Holds(template, NotInEffects) is { } foreign)
        {
            return $"is not a trail template: it holds a {foreign}";
        }

        return template.GetComponentInChildren<TrailRenderer>(includeInactive: true) is null && template.GetComponentInChildren<ParticleSystem>(includeInactive: true) is null
            ? "has neither a TrailRenderer nor a ParticleSystem"
            : null;
    }

    private static string? Icon(SceneObject template)
    {
        if (TemplateTree.Holds(template, NotInIcons) is { } foreign)
        {
            return $"is not an icon template: it holds a {foreign}";
        }

        return template.GetComponent<RectTransform>() is null ? "has no RectTransform on its root" : null;
    }

    private static string? ShopEntryParts(SceneObject template)
    {
        var missing = template.GetComponent<BuyingPanel>()?.MissingParts() ?? [];
        return missing.Count == 0 ? null : $"has a BuyingPanel without {string.Join(", ", missing)}";
    }
}
