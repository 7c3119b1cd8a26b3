using System.Globalization;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// What a thing template may hold: its <see cref="Thing"/>, one body and its colliders on the root, meshes up to a
/// limit, effects; nothing of another kind (a level, a mission icon, the hand, a shop entry, a camera, an interface
/// object). Each of those broke play in its own way: a level inside a thing builds a level at every spawn, a second
/// body throws at every frame, a collider below the root stands still in the arena.
/// </summary>
internal static class ThingTemplateRules
{
    /// <summary>Meshes one thing may draw: the shipped ones have up to 18; every copy is drawn and its shapes made.</summary>
    public const int MaxMeshes = 64;

    /// <summary>The least a thing may reach from its centre, in world units: smaller, a player cannot press it.</summary>
    public const float MinRadius = 0.1f;

    private static readonly Type[] OtherKinds =
        [typeof(LevelPrefab), typeof(MissionIcon), typeof(Hand3DTutorial), typeof(BuyingPanel), typeof(Camera), typeof(RectTransform), typeof(Canvas)];

    private static readonly Type[] Physical = [typeof(RigidBody), typeof(Collider)];

    /// <summary>Why <paramref name="template"/> cannot be a thing, or null when it can.</summary>
    public static string? WhyNot(SceneObject template)
    {
        var things = template.GetComponents<Thing>().Length;
        var bodies = template.GetComponents<RigidBody>().Length;
        var colliders = template.GetComponents<Collider>().Length;
        if (TemplateTree.Holds(template, OtherKinds) is { } foreign)
        {
            return $"is not a thing template: it holds a {foreign}";
        }

        if (things > 1 || bodies > 1)
        {
            return things > 1 ? $"has {things} Thing components on its root; a thing has one" : $"has {bodies} RigidBody components on its root; a thing moves as one body";
        }

        // The body and its shapes must sit beside the Thing: the thing takes them from its own object, and a press
        // reaches the drag handler added there only through a collider of that object.
        if (bodies == 0 || colliders == 0)
        {
            return (bodies, colliders) switch
            {
                (0, 0) => "has no RigidBody and no collider on its root",
                (0, _) => "has no RigidBody on its root",
                _ => "has no collider on its root",
            };
        }

        // The body takes the colliders of its own object only; one further down would stand in the arena on its own.
        if (TemplateTree.FindBelowRoot(template, Physical) is { } below)
        {
            return $"has a {below.GetType().Name} below its root (on \"{TemplateTree.PathOf(below.Object, template)}\"); a thing's body and colliders are all on its root";
        }

        var meshes = TemplateTree.Count<MeshRenderer>(template);
        if (meshes > MaxMeshes)
        {
            return string.Create(CultureInfo.InvariantCulture, $"has {meshes} MeshRenderers, more than the {MaxMeshes} a thing may draw");
        }

        var radius = Radius(template);
        return radius < MinRadius
            ? string.Create(CultureInfo.InvariantCulture, $"reaches {radius:0.#####} from its centre at its scale, less than the {MinRadius} a player can press")
            : null;
    }

    /// <summary>How far the thing's colliders reach from its centre, at the template's own scale, as a spawned thing measures itself.</summary>
    public static float Radius(SceneObject template)
    {
        var radius = 0f;
        foreach (var collider in template.GetComponents<Collider>())
        {
            radius = MathF.Max(radius, collider.BoundingRadius);
        }

        return radius;
    }
}
