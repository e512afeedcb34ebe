/*
 * Pins down the counting and key rules of the player's inventory, working in memory without a
 * store or a file. A test builds an inventory, changes it through AddReward, AddRewards, SetCount
 * or PayCost, then reads it back with GetCount or as JSON. The JSON holds two parallel lists, so
 * it also shows which keys exist and in what order they were added. Lookups depend on key equality
 * and hashing, which the later tests check directly.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Inventory;

namespace ArmyRunner.Game.Tests.Meta;

public class InventoryTests
{
    [Fact]
    public void ReadingACountAddsNoKey()
    {
        // A lookup that inserted a zero entry would show up here and end up in the saved record.
        var inventory = new SavedDataInventory();
        Assert.Equal(0, inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.Empty(inventory);
        Assert.Equal("{\"keys\":[],\"values\":[]}", JsonRecordSerializer.Serialize(inventory));
    }

    [Fact]
    public void RewardsAddUpWithoutBoundsAndKeepFirstAddedOrder()
    {
        var inventory = new SavedDataInventory();
        inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        // Built from category and id, this key must land on the same entry as the static CURRENCY
        // key: 10 here and -25 next give -15, as counts may go below zero.
        inventory.AddReward(new SavedDataTU(SavedDataTUCategory.CURRENCY, "", 10));
        inventory.AddReward(SavedDataTUType.CURRENCY, -25);
        // Setting zero still creates the entry, which is why key type 10 appears in the JSON with
        // value 0.
        inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, 0);
        // SetCount replaces the total of 2 instead of adding to it. The next reward of 1 then
        // wraps long.MaxValue round to long.MinValue without an exception.
        inventory.SetCount(SavedDataTUType.LEVEL_IDX, long.MaxValue);
        inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);

        Assert.Equal(long.MinValue, inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.Equal(-15, inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(
            "{\"keys\":[{\"type\":11,\"id\":\"\"},{\"type\":0,\"id\":\"\"},{\"type\":10,\"id\":\"\"}],\"values\":[-9223372036854775808,-15,0]}",
            JsonRecordSerializer.Serialize(inventory));
    }

    [Fact]
    public void RewardListsAreAddedInOrder()
    {
        var inventory = new SavedDataInventory();
        var rewards = new SavedDataTUList();
        rewards.content.Add(new SavedDataTU(SavedDataTUType.BEST_SCORE_DEFAULT, 4));
        rewards.content.Add(new SavedDataTU(SavedDataTUCategory.SKIN, "red", 1));
        // The second reward for this key adds to the first, 4 + 6 = 10, and leaves the key in its
        // first position.
        rewards.content.Add(new SavedDataTU(SavedDataTUType.BEST_SCORE_DEFAULT, 6));
        inventory.AddRewards(rewards);
        Assert.Equal(10, inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT));
        Assert.Equal(1, inventory.GetCount(new SavedDataTUType(SavedDataTUCategory.SKIN, "red")));
        Assert.Equal([SavedDataTUType.BEST_SCORE_DEFAULT, new SavedDataTUType(SavedDataTUCategory.SKIN, "red")], inventory.Keys.ToArray());
    }

    /// <summary>
    /// A cost can be paid when the held count is at least the cost, a missing key counting as 0.
    /// Paying leaves held minus cost, so -2 held against -3 gives -2 + 3 = 1, while -4 is below -3
    /// and stays. A zero cost on a missing key succeeds without creating the key.
    /// </summary>
    [Theory]
    // held (null: no key), cost, can pay, count afterwards (null: still no key)
    [InlineData(null, 0, true, null)]
    [InlineData(3L, 0, true, 3L)]
    [InlineData(null, 5, false, null)]
    [InlineData(5L, 5, true, 0L)]
    [InlineData(4L, 5, false, 4L)]
    [InlineData(9L, 5, true, 4L)]
    [InlineData(-2L, -3, true, 1L)]
    [InlineData(-4L, -3, false, -4L)]
    public void CostsArePaidOnlyWhenTheyCanBe(long? held, int cost, bool canPay, long? after)
    {
        var inventory = new SavedDataInventory();
        if (held is { } h)
        {
            inventory.SetCount(SavedDataTUType.CURRENCY, h);
        }
        var tu = new SavedDataTU(SavedDataTUType.CURRENCY, cost);

        Assert.Equal(canPay, inventory.HasCost(tu));
        Assert.Equal(canPay, inventory.PayCost(tu));

        // GetCount gives 0 both for a missing key and for a stored zero, so only ContainsKey can
        // tell the two apart.
        Assert.Equal(after.HasValue, inventory.ContainsKey(SavedDataTUType.CURRENCY));
        Assert.Equal(after ?? 0, inventory.GetCount(SavedDataTUType.CURRENCY));
    }

    /// <summary>
    /// The last value of each row says whether the two keys are equal. Ids differ by case, and a
    /// null id equals only another null id.
    /// </summary>
    public static TheoryData<SavedDataTUType, SavedDataTUType, bool> KeyPairs() => new()
    {
        { new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL, ""), SavedDataTUType.LEVEL_IDX, true },
        { new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL), SavedDataTUType.LEVEL_IDX, true },
        { new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL, "a"), SavedDataTUType.LEVEL_IDX, false },
        { new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL, "A"), new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL, "a"), false },
        { new SavedDataTUType(SavedDataTUCategory.BEST_SCORE_DEFAULT), SavedDataTUType.LEVEL_IDX, false },
        { new SavedDataTUType(SavedDataTUCategory.CURRENCY, null!), SavedDataTUType.CURRENCY, false },
        { new SavedDataTUType(SavedDataTUCategory.CURRENCY, null!), new SavedDataTUType(SavedDataTUCategory.CURRENCY, null!), true },
    };

    [Theory]
    [MemberData(nameof(KeyPairs))]
    public void KeysCompareByCategoryAndId(SavedDataTUType a, SavedDataTUType b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Swapping the operands and going through the object overload checks symmetry as well.
        Assert.Equal(equal, b.Equals((object)a));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Equal keys must share a hash or dictionary lookups would miss. Unequal keys may collide,
        // so nothing is asserted for them.
        if (equal)
        {
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }

        var inventory = new SavedDataInventory();
        inventory.AddReward(b, 3);
        Assert.Equal(equal ? 3 : 0, inventory.GetCount(a));
    }

    [Fact]
    public void KeysAreUnequalToNullAndToOtherTypes()
    {
        var key = SavedDataTUType.LEVEL_IDX;
        // A typed null variable lets the key's own operators be tried with null on either side.
        SavedDataTUType? none = null;
        Assert.False(key.Equals(null));
        Assert.False(key.Equals((object?)null));
        Assert.False(key.Equals("PLAYER_LEVEL"));
        Assert.False(key.Equals(SavedDataTUCategory.PLAYER_LEVEL));
        Assert.False(key == none);
        Assert.False(none == key);
        Assert.True(none == null);
        Assert.True(key != none);
    }

    [Fact]
    public void HashFollowsTheCategoryAndTheIdHash()
    {
        // The product 11 * -1521134295 overflows int, which the compiler rejects in a constant
        // expression unless it is unchecked.
        unchecked
        {
            // A null id adds nothing to the hash, leaving only the category term and the constant.
            Assert.Equal((11 * -1521134295) + 1606989095, new SavedDataTUType(SavedDataTUCategory.PLAYER_LEVEL, null!).GetHashCode());
            // CURRENCY is category 0, leaving the id's hash and the constant. String hashes vary
            // between processes, so the expected value is computed here and not written as a
            // number.
            Assert.Equal("x".GetHashCode(StringComparison.Ordinal) + 1606989095, new SavedDataTUType(SavedDataTUCategory.CURRENCY, "x").GetHashCode());
        }
    }

    [Fact]
    public void KeysReadFromTheFileFindTheStaticKeysEntries()
    {
        var inventory = JsonRecordSerializer.Deserialize<SavedDataInventory>(
            "{\"keys\":[{\"type\":10,\"id\":\"\"},{\"type\":1,\"id\":\"gold\"}],\"values\":[77,1]}");
        Assert.Equal(77, inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT));
        Assert.Equal(1, inventory.GetCount(new SavedDataTUType(SavedDataTUCategory.SKIN, "gold")));
        Assert.Equal(0, inventory.GetCount(new SavedDataTUType(SavedDataTUCategory.SKIN)));
        // The stored key is a different object from the static one, which proves that the lookups
        // above matched by value.
        Assert.NotSame(SavedDataTUType.BEST_SCORE_DEFAULT, inventory.Keys.First());
    }
}
