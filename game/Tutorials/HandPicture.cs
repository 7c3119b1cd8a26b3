using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// A pointing hand drawn on the interface layer from rounded shapes: the index finger up, the other fingers curled,
/// the thumb at the side and a cuff at the wrist. Its origin is the fingertip, so the hand turns about the point it
/// touches and whatever follows the origin (a trail, a tap marker) sits under the finger.
/// </summary>
public static class HandPicture
{
    private static readonly Vector4 Skin = new(1f, 0.88f, 0.77f, 1f);
    private static readonly Vector4 Knuckle = new(0.98f, 0.8f, 0.68f, 1f);
    private static readonly Vector4 Outline = new(0.3f, 0.19f, 0.14f, 1f);
    private static readonly Vector4 Cuff = new(0.3f, 0.55f, 0.96f, 1f);

    private const float OutlineWidth = 7f;

    /// <summary>Builds the picture under <paramref name="parent"/>, <paramref name="scale"/> canvas units per unit of the drawing.</summary>
    public static SceneObject Build(SceneObject parent, string name = "Picture", float scale = 1f)
    {
        var picture = UiBuilder.Child(parent, name, Vector2.Zero);
        picture.Transform.LocalScale = new Vector3(scale, scale, 1f);

        // Back to front: each piece's outline shows over the pieces drawn before it, which marks the fingers apart.
        Piece(picture, "Cuff", new Vector2(176f, 78f), new Vector2(58f, -372f), 0f, Cuff, 24f);
        Piece(picture, "Palm", new Vector2(196f, 200f), new Vector2(58f, -262f), 0f, Skin, 70f);
        Piece(picture, "Little", new Vector2(50f, 92f), new Vector2(150f, -214f), 0f, Knuckle, 25f);
        Piece(picture, "Ring", new Vector2(56f, 104f), new Vector2(107f, -196f), 0f, Knuckle, 28f);
        Piece(picture, "Middle", new Vector2(58f, 112f), new Vector2(60f, -186f), 0f, Knuckle, 29f);
        Piece(picture, "Thumb", new Vector2(58f, 150f), new Vector2(-40f, -258f), -38f, Skin, 29f);
        Piece(picture, "Index", new Vector2(58f, 214f), new Vector2(0f, -93f), 0f, Skin, 29f);
        Piece(picture, "Nail", new Vector2(34f, 40f), new Vector2(0f, -22f), 0f, new Vector4(1f, 0.95f, 0.92f, 1f), 14f, outline: false);
        return picture;
    }

    private static void Piece(SceneObject parent, string name, Vector2 size, Vector2 centre, float degrees, Vector4 color, float radius, bool outline = true)
    {
        if (outline)
        {
            var border = UiBuilder.Shape(parent, name + " Outline", ImageShape.RoundedRectangle, size + new Vector2(OutlineWidth * 2f), Outline, centre);
            border.CornerRadius = radius + OutlineWidth;
            border.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        }

        var fill = UiBuilder.Shape(parent, name, ImageShape.RoundedRectangle, size, color, centre);
        fill.CornerRadius = radius;
        fill.Shade = 0.12f;
        fill.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
