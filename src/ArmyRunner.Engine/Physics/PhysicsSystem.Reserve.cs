using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // Tables of the physics library that grow, by doubling, as a crowd presses closer than it
    // ever has: each body's list of the bodies it touches, the island sets and their pool, the
    // island search's scratch queues (per stepping thread) and the broad phase's table of
    // overlapping pairs. The library offers no public way to size them, so a warm-up sizes them
    // through accessors of the library's own fields (Jitter2 2.13). Should a later version of the
    // library rename one, the accessor throws on first use: the warm-up then logs one warning and
    // the tables simply grow as they would have.
    private const string PairTableType = "Jitter2.Collision.PairHashSet, Jitter2";
    private const string IslandHelperType = "Jitter2.Collision.IslandHelper, Jitter2";
    private bool tablesUnreachable;
    private bool stepListsUnreachable;

    /// <summary>
    /// Sizes the library's growing tables for a crowd that presses closer than it does now: with
    /// <paramref name="perBody"/>, each moving body's list of touching bodies; the island sets
    /// (see <see cref="ReserveIslands"/>) and the island search's queues, for every moving body;
    /// the table of overlapping broad-phase pairs for twice the pairs it holds; and the engine's
    /// own list of bodies moved by code, for every body. Call it on the stepping thread.
    /// </summary>
    private void ReserveTables(int count, int perBody)
    {
        if (tablesUnreachable)
        {
            return;
        }
        try
        {
            int moving = 0;
            var list = bodies;
            for (int i = 0; i < list.Count; i++)
            {
                var pb = list[i];
                if (!pb.IsDynamic)
                {
                    continue;
                }
                moving++;
                if (perBody > 0)
                {
                    Connections(pb.Body).EnsureCapacity(perBody);
                }
            }
            // Every body may be moved by code in one frame (a whole crowd turning at once).
            dirtyBodies.EnsureCapacity(list.Count);
            ReserveIslands(moving);
            ReservePairs();
            ReserveStepLists(Math.Max(list.Count, shapeOwners.Count), moving, ContactCount + count);
            ReserveThreadQueues();
        }
        catch (Exception ex) when (ex is MissingMemberException or TypeLoadException)
        {
            tablesUnreachable = true;
            Runtime.Log.Warning($"Physics: the library's tables cannot be sized ahead ({ex.Message}); they grow as needed");
        }
    }

    // Islands merge and split as fighters touch and part: the bank of spare sets that keeps
    // room in them as the crowd presses together is filled (see PhysicsSystem.IslandRoom.cs),
    // every island and every spare island gets room for SmallIsland bodies, and a larger island
    // room for RoomTarget times its bodies (at most the whole crowd).
    private const int SmallIsland = 64;

    private void ReserveIslands(int moving)
    {
        FillIslandBank(moving);
        int crowdRoom = BaseRoom << (spareSets.Length - 1);
        var islands = world.Islands;
        for (int i = 0; i < islands.Count; i++)
        {
            var set = IslandBodies(islands[i]);
            set.EnsureCapacity(Math.Max(SmallIsland, Math.Min(crowdRoom, RoomTarget * set.Count)));
        }
        foreach (var island in IslandPool(world))
        {
            IslandBodies(island).EnsureCapacity(SmallIsland);
        }
        // The split's search walks both parts of an island.
        LeftSearchQueue(null).EnsureCapacity(moving);
        RightSearchQueue(null).EnsureCapacity(moving);
        VisitedLeft(null).EnsureCapacity(moving);
        VisitedRight(null).EnsureCapacity(moving);
    }

    // The pair table doubles when it is half full and halves when under an eighth full: room for
    // twice today's pairs is as large as it can be without being halved at the next removal.
    private void ReservePairs()
    {
        var (size, count) = world.DynamicTree.HashSetInfo;
        int wanted = size;
        while (wanted < 4 * count)
        {
            wanted *= 2;
        }
        if (wanted > size)
        {
            // The table's type is the library's own: its field is read once here, by reflection.
            var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");
            ResizePairs(field.GetValue(world.DynamicTree)!, wanted);
        }
    }

    // The step's own lists, each sized apart from the tables above: one the library names
    // otherwise leaves the others sized, logs one warning and grows as it would have.
    private void ReserveStepLists(int proxies, int moving, int contacts)
    {
        if (stepListsUnreachable)
        {
            return;
        }
        try
        {
            ReserveMovedProxies(proxies);
            ReserveSolveOrder(moving);
            ReservePairLists(contacts);
        }
        catch (MissingMemberException ex)
        {
            stepListsUnreachable = true;
            Runtime.Log.Warning($"Physics: the library's step lists cannot be sized ahead ({ex.Message}); they grow as needed");
        }
    }

    // The broad phase lists the proxies that left their boxes in a step: every body may, when a
    // whole crowd is moved by code in one frame.
    private void ReserveMovedProxies(int proxies)
        => EnsureBagRoom(PrivateField(typeof(DynamicTree), world.DynamicTree, "movedProxies"), proxies);

    // A step lists the pairs it found new (merged into islands, then told to both bodies) and
    // the pairs that broke: any of the contacts the pool holds can be either.
    private void ReservePairLists(int contacts)
    {
        EnsureBagRoom(PrivateField(typeof(World), world, "deferredArbiters"), contacts);
        EnsureBagRoom(PrivateField(typeof(World), world, "brokenArbiters"), contacts);
        EnsureListCapacity(PrivateField(typeof(World), world, "dispatchArbiters"), contacts);
        EnsureListCapacity(PrivateField(typeof(World), world, "retiredArbiters"), contacts);
    }

    // The library's bags keep their items in one array that doubles when full: it is given the
    // room at once, items kept.
    private static void EnsureBagRoom(object bag, int room)
    {
        var arrayField = bag.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(bag.GetType().Name, "array");
        if (arrayField.GetValue(bag) is not Array array)
        {
            throw new MissingFieldException(bag.GetType().Name, "array");
        }
        if (array.Length < room)
        {
            var larger = Array.CreateInstance(array.GetType().GetElementType()!, room);
            Array.Copy(array, larger, array.Length);
            arrayField.SetValue(bag, larger);
        }
    }

    // The deterministic solve sorts each step's contacts by island into lists of its own: room
    // for every island the world has made, every moving body and twice today's contacts.
    private void ReserveSolveOrder(int moving)
    {
        int islands = world.Islands.Count + IslandPool(world).Count;
        EnsureListCapacity(PrivateField(typeof(World), world, "islandRanges"), islands + moving);
        EnsureListCapacity(PrivateField(typeof(World), world, "sortedContacts"), 2 * Math.Max(ContactCount, 64));
        if (PrivateField(typeof(World), world, "handleToIsland") is Dictionary<int, int> lookup)
        {
            lookup.EnsureCapacity(moving);
        }
    }

    // The library's own fields, read once in a warm-up by reflection (their types are its own).
    private static object PrivateField(Type owner, object instance, string name)
        => owner.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(instance)
            ?? throw new MissingFieldException(owner.Name, name);

    private static void EnsureListCapacity(object list, int capacity)
    {
        var ensure = list.GetType().GetMethod("EnsureCapacity", [typeof(int)])
            ?? throw new MissingMethodException(list.GetType().Name, "EnsureCapacity");
        ensure.Invoke(list, [capacity]);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void ResizePairs([UnsafeAccessorType(PairTableType)] object pairs, int size);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_LeftSearchQueue")]
    private static extern Queue<RigidBody> LeftSearchQueue([UnsafeAccessorType(IslandHelperType)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_RightSearchQueue")]
    private static extern Queue<RigidBody> RightSearchQueue([UnsafeAccessorType(IslandHelperType)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesLeft")]
    private static extern List<RigidBody> VisitedLeft([UnsafeAccessorType(IslandHelperType)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "get_VisitedBodiesRight")]
    private static extern List<RigidBody> VisitedRight([UnsafeAccessorType(IslandHelperType)] object? helper);
}
