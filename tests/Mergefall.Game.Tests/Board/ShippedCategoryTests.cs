using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Xunit.Abstractions;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// The shipped categories as a player tells them apart: enough grades for a chain worth playing, each grade
/// plainly bigger than the one it is merged from, and a HUD picture of the category's own kind.
/// </summary>
public sealed class ShippedCategoryTests(ITestOutputHelper output)
{
    /// <summary>Below about a fifth more body, two neighbouring grades read as one size on the board.</summary>
    private const float LeastGrowth = 1.2f;

    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    public static TheoryData<string> Categories => [.. Shipped.TypeThingsConfigs.Select(c => c.BuyingPanelSitting.NameText)];

    [Fact]
    public void At_least_six_categories_are_shipped_so_the_shop_has_something_to_sell_for_many_levels() =>
        Assert.True(Shipped.TypeThingsConfigs.Count >= 6, $"{Shipped.TypeThingsConfigs.Count} categories");

    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_has_five_or_six_grades_and_each_grade_is_bigger_than_the_one_below(string name)
    {
        var category = Category(name);
        Assert.InRange(category.Things.Count, 5, 6);

        var volumes = category.Things.Select(t => (t!.Name, Volume: BodyVolume(t))).ToList();
        output.WriteLine(string.Join(", ", volumes.Select(v => $"{v.Name} {v.Volume:0.000}")));
        for (var grade = 1; grade < volumes.Count; grade++)
        {
            Assert.True(
                volumes[grade].Volume >= volumes[grade - 1].Volume * LeastGrowth,
                $"{volumes[grade].Name} ({volumes[grade].Volume:0.000}) is not plainly bigger than {volumes[grade - 1].Name} ({volumes[grade - 1].Volume:0.000})");
        }
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_icon_pictures_one_of_its_own_things(string name)
    {
        var category = Category(name);
        var picture = category.BuyingPanelSitting.Icon!.GetComponent<Image>()?.Texture?.Template;
        Assert.NotNull(picture);
        Assert.Contains(picture, category.Things.Select(t => t!));
    }

    private static MergeThingsConfig Category(string name) =>
        Shipped.TypeThingsConfigs.Single(c => c.BuyingPanelSitting.NameText == name);

    /// <summary>
    /// The volume of the parts of a thing's body that cast a shadow (the thin details do not), at the template's
    /// scale: each closed mesh's signed tetrahedra from the origin, summed.
    /// </summary>
    private static float BodyVolume(SceneObject template)
    {
        var renderers = new List<MeshRenderer>();
        template.GetComponentsInChildren(renderers);
        var total = 0f;
        foreach (var renderer in renderers.Where(r => r.CastsShadow))
        {
            var mesh = MeshGenerator.Generate(renderer.Description);
            var toWorld = renderer.Transform.LocalToWorld;
            var volume = 0f;
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], toWorld);
                var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], toWorld);
                var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], toWorld);
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            }

            total += MathF.Abs(volume);
        }

        return total;
    }
}
