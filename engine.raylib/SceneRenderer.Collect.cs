using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Raylib;

public sealed partial class SceneRenderer
{
    private void BeginCollect()
    {
        foreach (var batch in _used)
        {
            batch.Clear();
        }

        _used.Clear();
        _particles.Clear();
        _trails.Clear();
        _shadowCount = 0;
    }

    /// <summary>Walks an object tree by index (no enumerators), skipping inactive branches and disabled components.</summary>
    private void Collect(SceneObject obj, bool collectEffects)
    {
        // Interface layers are drawn by their overlay: their world coordinates are screen pixels.
        if (!obj.ActiveSelf || obj.IsDestroyed || (obj.Transform.Parent is null && obj.GetComponent<Canvas>() is not null))
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false } mesh:
                    AddMesh(mesh);
                    break;
                case ParticleSystem { Enabled: true, IsDestroyed: false, ParticleCount: > 0 } particles when collectEffects:
                    _particles.Add(particles);
                    break;
                case TrailRenderer { Enabled: true, IsDestroyed: false, PointCount: > 1 } trail when collectEffects:
                    _trails.Add(trail);
                    break;
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).Object, collectEffects);
        }
    }

    private void AddMesh(MeshRenderer renderer)
    {
        var description = renderer.Description;
        if (!_batches.TryGetValue(description, out var batch))
        {
            batch = InstanceBatch.Upload(MeshGenerator.Generate(description));
            _batches.Add(description, batch);
        }

        if (batch.IsEmpty)
        {
            _used.Add(batch);
        }

        batch.Add(renderer.Transform.LocalToWorld, renderer.Color);
        Stats.MeshObjects++;
        if (renderer.CastsShadow)
        {
            AddShadow(renderer);
        }
    }

    /// <summary>
    /// A soft oval on the floor under the object, a little wider than its footprint, spreading and fading as
    /// the object rises. Objects whose centre is below the floor (the floor itself, things sunk into it) cast none.
    /// </summary>
    private void AddShadow(MeshRenderer renderer)
    {
        var (centre, half) = renderer.WorldBounds();
        var height = centre.Y - half.Y - ShadowPlaneHeight;
        if (centre.Y < ShadowPlaneHeight || height > ShadowFadeHeight)
        {
            return;
        }

        var lift = MathF.Max(0f, height);
        var fade = 1f - (lift / ShadowFadeHeight);
        var strength = ShadowStrength * fade * fade * MathF.Min(1f, renderer.Color.W);
        if (strength <= 0.005f)
        {
            return;
        }

        // The margin comes from the narrow side, so a long wall gets a soft line along its foot, not a long oval.
        var margin = (MathF.Min(half.X, half.Z) * 0.6f) + (lift * 0.25f);
        var world = Matrix4x4.CreateScale((half.X * 2f) + margin, 1f, (half.Z * 2f) + margin)
            * Matrix4x4.CreateTranslation(centre.X, ShadowPlaneHeight + 0.004f + (_shadowCount % 8 * 0.0005f), centre.Z);
        var packed = Matrix4x4.Transpose(world);
        packed.M44 = strength;
        if (_shadowCount == _shadows.Length)
        {
            Array.Resize(ref _shadows, _shadows.Length * 2);
        }

        _shadows[_shadowCount++] = packed;
    }
}
