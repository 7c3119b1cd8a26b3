using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Game.Board;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Autoplay;

/// <summary>The bot at the board: a still board, the pair to merge, and the drag that brings one onto the other.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>
    /// In the tutorial level the bot waits for the hand to show the merge, as a new player does: only a merge the
    /// hand sees ends the tutorial, and an earlier one would bring the tutorial level back.
    /// </summary>
    private bool AwaitsTheHand(LevelPrefab level) =>
        !SaveSystem.GetSaveData.IsTutorialComplete
        && Config.LevelAssets.Hand3DTutorial is not null
        && level.Object.GetComponentInChildren<Hand3DTutorial>(includeInactive: true) is null;

    /// <summary>Nothing is in the air and, unless that takes too long, everything has come to rest.</summary>
    private bool BoardIsStill(LevelPrefab level)
    {
        var resting = true;
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var thing = things[i];
            if (thing.Body is not { } body)
            {
                _stillWait = 0;
                return false;
            }

            resting &= body.IsSleeping || body.Velocity.Length() < RestingSpeed;
        }

        if (resting)
        {
            _stillWait = 0;
            return true;
        }

        _stillWait += Stage.Time.DeltaTime;
        return _stillWait >= StillTimeout;
    }

    /// <summary>The closest pair of twins the pointer can reach; the one that shows clearly on screen is dragged.</summary>
    private bool TryStartPair(LevelPrefab level)
    {
        var camera = _camera;
        if (camera is null)
        {
            return false;
        }

        Thing? bestA = null;
        Thing? bestB = null;
        var bestDistance = float.PositiveInfinity;
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var a = things[i];
            if (IsTop(a))
            {
                continue;
            }

            for (var j = i + 1; j < things.Count; j++)
            {
                var b = things[j];
                if (b.CategoryIndex != a.CategoryIndex || b.GradeIndex != a.GradeIndex || _failures.GetValueOrDefault((a, b)) >= 2)
                {
                    continue;
                }

                var distance = Vector3.Distance(a.Transform.Position, b.Transform.Position);
                if (distance < bestDistance && (CanPress(camera, a) || CanPress(camera, b)))
                {
                    bestA = a;
                    bestB = b;
                    bestDistance = distance;
                }
            }
        }

        if (bestA is null || bestB is null)
        {
            return false;
        }

        if (CanPress(camera, bestA))
        {
            StartDrag(camera, bestA, bestB);
        }
        else
        {
            StartDrag(camera, bestB, bestA);
        }

        return true;
    }

    /// <summary>
    /// With no reachable pair, moves a thing that can be reached to an open spot, to uncover what lies under it. When
    /// no thing on the still board can be reached at all, nothing the bot does will change that: it stops at once and
    /// says why.
    /// </summary>
    private void TryNudge(LevelPrefab level)
    {
        var camera = _camera;
        if (camera is null || level.Things.Count == 0)
        {
            return;
        }

        _candidates.Clear();
        var things = level.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var thing = things[i];
            if (CanPress(camera, thing))
            {
                _candidates.Add(thing);
            }
        }

        if (_candidates.Count == 0)
        {
            Stop($"level {_stats.LevelIndex + 1}: no thing on the board can be pressed: {Unreachable(camera, level)}");
            return;
        }

        _failures.Clear();
        var random = Stage.Random;
        var thingToMove = _candidates[random.Range(0, _candidates.Count)];
        var spot = new Vector3(random.Range(BoardGeometry.DragMinX, BoardGeometry.DragMaxX), 0f, random.Range(BoardGeometry.DragMinZ, BoardGeometry.DragMaxZ));
        BeginDrag(camera, thingToMove, null, spot);
    }

    private void StartDrag(Camera camera, Thing dragged, Thing target)
    {
        var position = target.Transform.Position;
        BeginDrag(camera, dragged, target, new Vector3(position.X, 0f, position.Z));
    }

    private void BeginDrag(Camera camera, Thing dragged, Thing? target, Vector3 boardPoint)
    {
        _dragged = dragged;
        _target = target;
        _from = Screen(camera, dragged.Transform.Position);
        _to = Screen(camera, boardPoint);
        _dragFrame = 0;
        _stats.MergesBeforeDrag = _stats.Merges;
        Pointer.MovePointer(_from);
        Pointer.Press();
    }

    private void StepDrag()
    {
        _dragFrame++;

        // The press has been handled by now. A thing that has rolled a little since the aim may have put another in
        // the way, which the drag then carries, as a player's would; a press that took no thing at all is a stall.
        if (_dragFrame == 1 && _dragged is not null && Shapes.Captured != _dragged.Object)
        {
            if (Shapes.Captured?.GetComponent<Thing>() is not { } other)
            {
                Stop($"level {_stats.LevelIndex + 1}: a press at ({_from.X:0}, {_from.Y:0}) aimed at {Describe(_dragged)} took {Describe(Shapes.Captured)}");
                return;
            }

            _dragged = other;
        }

        if (_dragFrame <= DragFrames)
        {
            Pointer.MovePointer(Vector2.Lerp(_from, _to, _dragFrame / (float)DragFrames));
            return;
        }

        if (_dragFrame == DragFrames + 1)
        {
            Pointer.Release();
            return;
        }

        // The release has been handled: note a pair that did not merge so it is not tried for ever.
        if (_target is not null && _dragged is not null && _stats.Merges == _stats.MergesBeforeDrag)
        {
            var key = _failures.ContainsKey((_target, _dragged)) ? (_target, _dragged) : (_dragged, _target);
            _failures[key] = _failures.GetValueOrDefault(key) + 1;
        }

        _dragFrame = -1;
        _dragged = null;
        _target = null;
        _cooldown = 2;
    }

    /// <summary>Whether a press where the thing shows would land on it: on screen, not under the interface, not hidden.</summary>
    private bool CanPress(Camera camera, Thing thing)
    {
        if (thing.Body is null)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(thing.Transform.Position);
        var size = camera.ScreenSize;
        if (screen.Z <= 0 || screen.X < 1 || screen.Y < 1 || screen.X > size.X - 1 || screen.Y > size.Y - 1)
        {
            return false;
        }

        var point = new Vector2(screen.X, screen.Y);
        if (Shapes.Blocker is { } blocker && blocker.BlocksPointer(point))
        {
            return false;
        }

        return Shapes.TryPick(point, out var hit) && hit.Collider.Object == thing.Object;
    }

    /// <summary>What a press where each of the first few things shows would meet instead of it.</summary>
    private string Unreachable(Camera camera, LevelPrefab level)
    {
        var parts = new List<string>();
        foreach (var thing in level.Things)
        {
            if (parts.Count == 3)
            {
                parts.Add($"and {level.Things.Count - 3} more");
                break;
            }

            var point = Screen(camera, thing.Transform.Position);
            var met = thing.Body is null ? "nothing (it has no body)"
                : Shapes.Blocker is { } blocker && blocker.BlocksPointer(point) ? "the interface"
                : Shapes.TryPick(point, out var hit) ? Describe(hit.Collider.Object)
                : "nothing";
            parts.Add($"{Describe(thing)}, where a press meets {met}");
        }

        return string.Join("; ", parts);
    }

    private static string Describe(Thing thing)
    {
        var p = thing.Transform.Position;
        return FormattableString.Invariant($"'{thing.Object.Name}' (kind {thing.CategoryIndex}, grade {thing.GradeIndex}) at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
    }

    private static string Describe(Engine.Scene.SceneObject? obj) => obj is null ? "nothing" : $"'{obj.Name}'";

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private bool IsTop(Thing thing) => thing.GradeIndex + 1 >= Config.TypeThingsConfigs[thing.CategoryIndex].Things.Count;
}
