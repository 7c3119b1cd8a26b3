using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>
/// Where things fall in: a point of the spawn box no other thing takes up, and no more things in the arena than it
/// holds. A level's things wait in order until there is room; anything that leaves the arena is put back.
/// </summary>
/// <remarks>
/// The chain count grows with the level index without bound (about 1,000 things by level 570), far beyond what one
/// arena can show: a full arena is a heap nobody can play, and things pushed over its walls fall for ever, so the
/// level could never be cleared. So the arena holds at most <see cref="Capacity"/> things at once, and the rest of the
/// level's chains arrive as merges empty it. Every thing on the board then still has its chain's other things on the
/// board or on their way, so each level stays playable to the end whatever its number.
/// </remarks>
public partial class LevelPrefab
{
    /// <summary>Things an arena holds at once unless its template says otherwise.</summary>
    public const int DefaultCapacity = 120;

    /// <summary>The most things an arena may hold at once; far more than a screen shows or a frame can step.</summary>
    public const int MaxCapacity = 10_000;

    /// <summary>Spawn points tried per frame while things wait for room, so a crowded spawn box costs little.</summary>
    public const int SpawnAttemptsPerFrame = 24;

    /// <summary>Spawn points tried per waiting thing when a level starts or a purchase arrives.</summary>
    public const int StartAttemptsPerThing = 8;

    /// <summary>The spawn area an arena has unless its template says otherwise: the central box of the drag area.</summary>
    public static readonly Vector3 DefaultSpawnMin = new(-3f, 3f, -4f);

    public static readonly Vector3 DefaultSpawnMax = new(3f, 6f, 6f);

    // 0 is no limit; 1 is refused by the content check, as a merge takes two.
    [Setting]
    [SettingRange(0, MaxCapacity)]
    private int _capacity = DefaultCapacity;

    // The box things fall in from: x and z span the floor they should spread over, y the heights they start at.
    [Setting]
    [SettingRange(-1000, 1000)]
    private Vector3 _spawnMin = DefaultSpawnMin;

    [Setting]
    [SettingRange(-1000, 1000)]
    private Vector3 _spawnMax = DefaultSpawnMax;

    // Where a thing can be reached: x and z between the inner faces of the walls, the height from the floor's top to
    // what the camera sees. A thing whose centre leaves it has gone through a wall or the floor, or flown out of view.
    [Setting]
    [SettingRange(-1000, 1000)]
    private Vector3 _arenaMin = BoardGeometry.DefaultArenaMin;

    [Setting]
    [SettingRange(-1000, 1000)]
    private Vector3 _arenaMax = BoardGeometry.DefaultArenaMax;

    private readonly List<ThingSpawnConfig> _pending = [];
    private int _pendingHead;

    /// <summary>Things this arena holds at once; 0 (or less, set in code) for no limit.</summary>
    public int Capacity
    {
        get => _capacity;
        set => _capacity = value;
    }

    /// <summary>The corner of the box things start in with the least x, height and z.</summary>
    public Vector3 SpawnMin
    {
        get => _spawnMin;
        set => _spawnMin = value;
    }

    /// <summary>The corner of the box things start in with the greatest x, height and z.</summary>
    public Vector3 SpawnMax
    {
        get => _spawnMax;
        set => _spawnMax = value;
    }

    /// <summary>The corner of the box a thing is put back from once its centre leaves it, with the least x, height and z.</summary>
    public Vector3 ArenaMin
    {
        get => _arenaMin;
        set => _arenaMin = value;
    }

    /// <summary>The corner of the box a thing is put back from once its centre leaves it, with the greatest x, height and z.</summary>
    public Vector3 ArenaMax
    {
        get => _arenaMax;
        set => _arenaMax = value;
    }

    /// <summary>Things of the level still waiting for room in the arena.</summary>
    public int PendingThingCount => _pending.Count - _pendingHead;

    /// <summary>Things put back on the board after they left the arena.</summary>
    public int ThingsPutBack { get; private set; }

    public void Update()
    {
        if (PendingThingCount > 0)
        {
            SpawnPending(SpawnAttemptsPerFrame);
        }

        PutBackEscapedThings();
        WatchForStall(Stage.Time.DeltaTime);
    }

    private int StartSpawnAttempts() => (PendingThingCount * StartAttemptsPerThing) + SpawnAttemptsPerFrame;

    /// <summary>Spawns waiting things in order while the arena has room and a free point turns up.</summary>
    private void SpawnPending(int attempts)
    {
        while (PendingThingCount > 0 && HasRoom && attempts-- > 0)
        {
            var entry = _pending[_pendingHead];
            var template = entry.ThingPrefab!;
            if (!TryDrawSpawnPoint(ThingFactory.RadiusOf(template), null, out var position, out var rotation))
            {
                continue;
            }

            _pending[_pendingHead++] = null!;
            AddThing(template, position, rotation, entry.TypeIndex, entry.ThingIndex);
        }

        if (_pendingHead == _pending.Count)
        {
            _pending.Clear();
            _pendingHead = 0;
        }
    }

    private bool HasRoom => _capacity <= 0 || _things.Count < _capacity;

    /// <summary>A thing that went through a wall or the floor, or out of view, starts again from the spawn box, at rest.</summary>
    private void PutBackEscapedThings()
    {
        var attempts = SpawnAttemptsPerFrame;
        foreach (var thing in _things)
        {
            if (thing.Body is not { IsKinematic: false } body || !BoardGeometry.IsOutside(thing.Transform.Position, _arenaMin, _arenaMax))
            {
                continue;
            }

            // Without a free point this frame it keeps falling and is tried again in the next one.
            while (attempts-- > 0)
            {
                if (TryDrawSpawnPoint(thing.Radius, thing, out var position, out var rotation))
                {
                    body.Position = position;
                    body.Rotation = rotation;
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    body.WakeUp();
                    ThingsPutBack++;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// One draw of a spawn point: a height, x and z within the spawn area, then a rotation. False when a thing already
    /// there (other than <paramref name="ignore"/>) would overlap one of <paramref name="radius"/> at that point.
    /// </summary>
    private bool TryDrawSpawnPoint(float radius, Thing? ignore, out Vector3 position, out Quaternion rotation)
    {
        var random = Stage.Random;
        var height = random.Range(_spawnMin.Y, _spawnMax.Y);
        var x = random.Range(_spawnMin.X, _spawnMax.X);
        var z = random.Range(_spawnMin.Z, _spawnMax.Z);
        rotation = random.Rotation();
        position = new Vector3(x, height, z);
        foreach (var other in _things)
        {
            var reach = radius + other.Radius;
            if (other != ignore && Vector3.DistanceSquared(other.Transform.Position, position) < reach * reach)
            {
                return false;
            }
        }

        return true;
    }
}
