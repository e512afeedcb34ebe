using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // The physics library keeps each island's bodies in a set that doubles when it fills. Within
    // one step it first merges the islands of new contacts (the island with more bodies takes in
    // the other, whose emptied island goes on top of a stack of spares), then splits islands whose
    // contacts broke (the part found first moves to an island taken from the top of that stack).
    // So a set grows when an island more than fills its room in one step's merges, or when a split
    // moves hundreds of fighters into a spare emptied by this very step's merges. Sizing every
    // set for the whole crowd would cost tens of megabytes; instead the sets move between islands:
    // a bank of empty sets in room classes (BaseRoom, twice that, ...) made in the warm-up, and
    // two checks on the stepping thread that swap sets, never make one:
    // - after the solve (the merges are done, the splits to come): an island that took a merge
    //   and has less than MergeHeadroom times its bodies in room gets a set with RoomTarget times;
    //   the spares on top of the stack get sets large enough for half the crowd, and the spares
    //   emptied by this step's merges below them give their large sets back to the bank;
    // - after the step: a spare that took a split and holds far fewer bodies than its room gives
    //   the large set back for one that fits.
    // A spare's set is empty, so its swap is two references; an island's costs a copy of its
    // bodies, done only when it has run short. If the bank runs dry the library grows the set
    // itself, as it would have.
    private const int BaseRoom = 64;
    private const int MergeHeadroom = 8;
    private const int RoomTarget = 16;
    private const int OversizedRoom = 64;
    // Spares stocked for the splits of one step, all of them from the first step on: a crowd of
    // 5,000-10,000 in its clash splits up to about 80 islands in a step, and a split past the
    // stocked spares moves its part into a small set, which grows. (A stock that grew only once
    // a step had taken all of it let that step's further splits grow their sets.)
    private const int Stocked = 128;
    private const int MinCrowd = 256;

    private HashSet<RigidBody>[][] spareSets = [];
    private int[] spareCounts = [];
    private Island[] mergedIslands = [];
    private int mergedCount;
    private int mergesThisStep;
    private Island[] stockedIslands = new Island[Stocked];
    private int stockedCount;
    private int poolCountAtStock;
    private int splitRoomClass;
    private Stack<Island>? islandStack;
    private World.WorldStep? afterSolve;
    private World.WorldStep? afterStep;

    /// <summary>Times an island set had to grow by itself because no spare of its size was left.</summary>
    internal int IslandSetsOutOfStock { get; private set; }

    // Fills the bank for a crowd of `moving` bodies and installs the two checks (once).
    private void FillIslandBank(int moving)
    {
        int crowd = Math.Max(moving, MinCrowd);
        var pool = IslandPool(world);
        var islands = world.Islands;
        // Every island the world has made can end up on the stack at once.
        pool.EnsureCapacity(2 * (islands.Count + pool.Count));
        int classes = 1;
        while ((BaseRoom << (classes - 1)) < crowd)
        {
            classes++;
        }
        splitRoomClass = ClassFor(crowd / 2, classes);
        if (classes > spareSets.Length)
        {
            Array.Resize(ref spareSets, classes);
            Array.Resize(ref spareCounts, classes);
        }
        for (int k = 0; k < classes; k++)
        {
            // Few islands of a crowd are in any one class at a time: room for twice the crowd per
            // class is a generous stock. The class of the splits' spares holds one set for each
            // spare stocked and half as many again for those a split took this step.
            int room = BaseRoom << k;
            int wanted = Math.Max(4, (int)Math.Min(int.MaxValue / 4, 2L * crowd / room));
            if (k == splitRoomClass)
            {
                wanted += Stocked + (Stocked / 2);
            }
            if (k == 0)
            {
                // The small sets given back to the spares whose large ones are taken.
                wanted += 2 * Stocked;
            }
            var shelf = spareSets[k] ?? [];
            if (shelf.Length < wanted)
            {
                Array.Resize(ref shelf, wanted);
                spareSets[k] = shelf;
            }
            while (spareCounts[k] < wanted)
            {
                var set = new HashSet<RigidBody>();
                set.EnsureCapacity(room);
                shelf[spareCounts[k]++] = set;
            }
        }
        if (mergedIslands.Length < crowd)
        {
            mergedIslands = new Island[crowd];
        }
        if (islandStack is null)
        {
            islandStack = pool;
            afterSolve = AfterSolve;
            afterStep = AfterStep;
            world.PostSubStep += afterSolve;
            world.PostStep += afterStep;
        }
    }

    // Called from the contact-begin event, once per new pair (after the step's merges).
    private void NoteMerge(Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (islandStack is null || body1.MotionType == MotionType.Static || body2.MotionType == MotionType.Static)
        {
            return;
        }
        mergesThisStep++;
        var island = body1.Island;
        var set = IslandBodies(island);
        if (ShortOfRoom(set) && mergedCount < mergedIslands.Length)
        {
            mergedIslands[mergedCount++] = island;
        }
    }

    private void AfterSolve(TimeStep step)
    {
        for (int i = 0; i < mergedCount; i++)
        {
            var island = mergedIslands[i];
            mergedIslands[i] = null!;
            var set = IslandBodies(island);
            // The same island may be listed twice, or have been merged away since.
            if (set.Count > 0 && ShortOfRoom(set))
            {
                GiveRoom(island);
            }
        }
        mergedCount = 0;
        StockSpares();
        mergesThisStep = 0;
    }

    // The spares the splits will take get room for half the crowd; below them, the spares this
    // step's merges emptied give their large sets back.
    private void StockSpares()
    {
        var pool = islandStack!;
        int depth = Stocked + mergesThisStep;
        int seen = 0;
        stockedCount = 0;
        foreach (var island in pool)
        {
            if (seen++ >= depth)
            {
                break;
            }
            ref var set = ref IslandBodies(island);
            int roomClass = ClassOf(RoomOf(set));
            if (stockedCount < Stocked)
            {
                if (roomClass < splitRoomClass)
                {
                    var spare = TakeSpare(splitRoomClass, exact: false);
                    if (spare is null)
                    {
                        IslandSetsOutOfStock++;
                    }
                    else
                    {
                        var small = set;
                        set = spare;
                        GiveBack(small);
                    }
                }
                stockedIslands[stockedCount++] = island;
            }
            else if (roomClass > 0 && set.Count == 0)
            {
                var small = TakeSpare(0, exact: true);
                if (small is null)
                {
                    break;
                }
                var large = set;
                set = small;
                GiveBack(large);
            }
        }
        poolCountAtStock = pool.Count;
    }

    private void AfterStep(TimeStep step)
    {
        // The splits took spares from the top of the stack, in the order they were stocked.
        int taken = poolCountAtStock - islandStack!.Count;
        int check = Math.Min(Math.Max(taken, 0), stockedCount);
        for (int i = 0; i < check; i++)
        {
            var island = stockedIslands[i];
            var set = IslandBodies(island);
            if (set.Count > 0 && RoomOf(set) > OversizedRoom * Math.Max(set.Count, BaseRoom / RoomTarget))
            {
                Resettle(island, RoomTarget * set.Count);
            }
        }
        for (int i = 0; i < stockedCount; i++)
        {
            stockedIslands[i] = null!;
        }
        stockedCount = 0;
        poolCountAtStock = islandStack.Count;
    }

    private void GiveRoom(Island island)
    {
        if (!Resettle(island, RoomTarget * IslandBodies(island).Count))
        {
            IslandSetsOutOfStock++;
        }
    }

    // Moves an island's bodies into a spare set of the class that holds `room`; false when the
    // bank has none of that class or larger.
    private bool Resettle(Island island, int room)
    {
        int wanted = ClassFor(room, spareSets.Length);
        ref var set = ref IslandBodies(island);
        var spare = TakeSpare(wanted, exact: false);
        if (spare is null)
        {
            return false;
        }
        foreach (var body in set)
        {
            spare.Add(body);
        }
        var old = set;
        set = spare;
        old.Clear();
        GiveBack(old);
        return true;
    }

    private HashSet<RigidBody>? TakeSpare(int roomClass, bool exact)
    {
        int last = exact ? Math.Min(roomClass, spareSets.Length - 1) : spareSets.Length - 1;
        for (int k = roomClass; k <= last; k++)
        {
            if (spareCounts[k] > 0)
            {
                var set = spareSets[k][--spareCounts[k]];
                spareSets[k][spareCounts[k]] = null!;
                return set;
            }
        }
        return null;
    }

    // A set goes back to the shelf of its class; one below the smallest class, or on a full
    // shelf, is left to the collector.
    private void GiveBack(HashSet<RigidBody> set)
    {
        int k = ClassOf(RoomOf(set));
        if (k < 0 || k >= spareSets.Length || spareCounts[k] == spareSets[k].Length)
        {
            return;
        }
        spareSets[k][spareCounts[k]++] = set;
    }

    // Less room than MergeHeadroom times its bodies, and less than the largest class: a set
    // with room for the whole crowd is never short.
    private bool ShortOfRoom(HashSet<RigidBody> set)
        => RoomOf(set) < Math.Min(MergeHeadroom * set.Count, BaseRoom << (spareSets.Length - 1));

    private static int RoomOf(HashSet<RigidBody> set) => set.EnsureCapacity(0);

    // The largest class whose room the set holds (-1 below the smallest).
    private static int ClassOf(int room)
        => room < BaseRoom ? -1 : BitOperations.Log2((uint)(room / BaseRoom));

    // The smallest class that holds `room`, at most the last.
    private static int ClassFor(int room, int classes)
    {
        int k = 0;
        while (k < classes - 1 && (BaseRoom << k) < room)
        {
            k++;
        }
        return k;
    }
}
