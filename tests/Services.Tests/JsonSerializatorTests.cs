/*
 * Exercises the record store on in-memory preferences. Tests write through Serialize and inspect
 * the raw JSON, or plant raw text in Preferences and read it through Deserialize, which is how
 * partial and malformed records are made. The save count and the captured log show side effects
 * that the returned values don't. xUnit makes a new instance for each test, so each begins with a
 * fresh rig and no records.
 */
using Engine;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class JsonSerializatorTests : IDisposable
{
    private readonly CoreModulesRig _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_record_is_stored_as_compact_json_under_its_simple_name_and_saved_at_once()
    {
        _world.Store.Serialize(new Wallet { rubyCredits = 5, country = "DE" }, false);

        // The key is the bare class name, without namespace or enclosing class, and the members
        // follow their declaration order.
        Assert.Equal("""{"rubyCredits":5,"country":"DE"}""", Preferences.GetString("Wallet"));
        Assert.Equal(1, _world.Preferences.SaveCount);
        Assert.True(_world.Store.Exists<Wallet>());
        var read = _world.Store.Deserialize<Wallet>()!;
        Assert.Equal((5, "DE"), (read.rubyCredits, read.country));
    }

    [Fact]
    public void Writing_over_an_existing_record_needs_overwrite()
    {
        _world.Store.Serialize(new Wallet { rubyCredits = 1 }, false);

        // With overwrite false the stored 1 survives, one error is logged and nothing is saved, so
        // the save count stays at 1.
        _world.Store.Serialize(new Wallet { rubyCredits = 2 }, false);
        Assert.Equal(1, _world.Store.Deserialize<Wallet>()!.rubyCredits);
        Assert.Equal(["Cannot serialize object of type <b>Wallet</b>. Already exists!"], _world.Lines(LogLevel.Error));
        Assert.Equal(1, _world.Preferences.SaveCount);

        _world.Store.Serialize(new Wallet { rubyCredits = 3 }, true);
        Assert.Equal(3, _world.Store.Deserialize<Wallet>()!.rubyCredits);
        Assert.Equal(2, _world.Preferences.SaveCount);
    }

    [Fact]
    public void Types_with_the_same_simple_name_share_one_record()
    {
        _world.Store.Serialize(new Wallet { rubyCredits = 7 }, true);
        _world.Store.Serialize(new Other.Wallet { label = "other" }, true);

        Assert.Equal("""{"label":"other"}""", Preferences.GetString("Wallet"));
        // The second write replaced the whole text under "Wallet". Read as the first type, it has
        // no rubyCredits, so the field keeps its default of 0.
        Assert.Equal(0, _world.Store.Deserialize<Wallet>()!.rubyCredits);
    }

    [Fact]
    public void Delete_removes_the_record_without_saving_and_without_complaint_when_absent()
    {
        _world.Store.Serialize(new Wallet(), true);

        _world.Store.Delete<Wallet>();
        // By now the record is gone, so this call covers both the overload taking a Type and
        // deletion of an absent record.
        _world.Store.Delete(typeof(Wallet));

        Assert.False(_world.Store.Exists<Wallet>());
        // The single save comes from Serialize; neither Delete adds one.
        Assert.Equal(1, _world.Preferences.SaveCount);
        Assert.Empty(_world.Log.Entries);
    }

    [Fact]
    public void Without_a_record_a_class_reads_as_null_and_an_object_to_overwrite_comes_back_unchanged()
    {
        var given = new Wallet { rubyCredits = 4, country = "FR" };

        Assert.Null(_world.Store.Deserialize<Wallet>());
        Assert.Null(_world.Store.Deserialize(typeof(Wallet)));
        Assert.Same(given, _world.Store.Deserialize(given));
        Assert.Equal((4, "FR"), (given.rubyCredits, given.country));
        // A struct has no null to return, so a missing record throws here where a class gives
        // null.
        Assert.Throws<InvalidOperationException>(() => _world.Store.Deserialize<Counter>());
        Assert.Empty(_world.Log.Entries);
    }

    [Fact]
    public void Overwriting_from_a_record_writes_only_the_members_it_holds()
    {
        // The record names only country, so rubyCredits stays 9 while country changes from FR to
        // PL.
        Preferences.SetString("Wallet", """{"country":"PL"}""");
        var given = new Wallet { rubyCredits = 9, country = "FR" };

        var read = _world.Store.Deserialize(given);

        Assert.Same(given, read);
        Assert.Equal((9, "PL"), (given.rubyCredits, given.country));
        // No Counter record exists; the struct comes back with the value it was given.
        Assert.Equal(6, _world.Store.Deserialize(new Counter { count = 6 }).count);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"rubyCredits":"many"}""")]
    [InlineData("""[1,2]""")]
    public void A_malformed_record_is_an_error_line_whatever_the_logging_setting_and_never_a_crash(string stored)
    {
        Preferences.SetString("Wallet", stored);
        // Planted in every case, so that the struct path meets a malformed record too.
        Preferences.SetString("Counter", "{bad");
        var given = new Wallet { rubyCredits = 9 };

        Assert.Null(_world.Store.Deserialize<Wallet>());
        Assert.Null(_world.Store.Deserialize(typeof(Wallet)));
        Assert.Same(given, _world.Store.Deserialize(given));
        // A malformed record gives a struct its default value, unlike an absent one, which throws.
        Assert.Equal(0, _world.Store.Deserialize<Counter>().count);

        var errors = _world.Lines(LogLevel.Error).ToList();
        // Four failed reads, one line each in call order: three for Wallet, then one for Counter.
        Assert.Equal(4, errors.Count);
        Assert.All(errors.Take(3), e => Assert.StartsWith("Cannot deserialize object of type <b>Wallet</b>: ", e));
        Assert.StartsWith("Cannot deserialize object of type <b>Counter</b>: ", errors[3]);
        // A failed read leaves the stored text as it was, neither deleted nor rewritten.
        Assert.Equal(stored, Preferences.GetString("Wallet"));
    }

    /// The stored text fails after some members have been read: the object keeps every value it had,
    /// those of its nested record and list included.
    [Theory]
    [InlineData("""{"count":5,"name":"new","inner":{"level":9,"tags":["x"]},"scores":[1,2],"flag":"not a bool"}""")]
    [InlineData("""{"count":5,"inner":{"level":9,"tags":"not a list"}}""")]
    [InlineData("""{"count":5,"name":"new","inner":{"level":9},""")]
    public void Overwriting_from_a_record_that_fails_part_way_changes_nothing(string stored)
    {
        Preferences.SetString(nameof(Profile), stored);
        var inner = new Inner { level = 1, tags = ["a"] };
        var given = new Profile { count = 1, name = "old", inner = inner, scores = [7] };

        Assert.Same(given, _world.Store.Deserialize(given));

        // Comparing the whole object as JSON catches a change in any member. In the first case
        // count, name, inner and scores all precede the bad flag, and none of their new values may
        // remain.
        Assert.Equal("""{"count":1,"name":"old","inner":{"level":1,"tags":["a"]},"scores":[7],"flag":false}""", JsonRecords.ToJson(given));
        // Equal JSON could also come from a replaced copy, so the identity of the nested object is
        // checked separately.
        Assert.Same(inner, given.inner);
        Assert.StartsWith("Cannot deserialize object of type <b>Profile</b>: ", Assert.Single(_world.Lines(LogLevel.Error)));
    }

    /// <summary>
    /// The fields' order is part of the test: the expected JSON is compared as text and lists them
    /// as declared.
    /// </summary>
    [Serializable]
    public sealed class Profile
    {
        public int count;
        public string name = "";
        public Inner inner = new();
        public List<int> scores = [];
        public bool flag;
    }

    [Serializable]
    public sealed class Inner
    {
        public int level;
        public List<string> tags = [];
    }

    [Serializable]
    public sealed class Wallet
    {
        public int rubyCredits;
        public string country = "";
    }

    /// <summary>
    /// The value type among the records, for the cases where a class would read as null.
    /// </summary>
    [Serializable]
    public struct Counter
    {
        public int count;
    }
}

/// <summary>
/// Gives a second class the simple name Wallet, so that two types meet under one key.
/// </summary>
public static class Other
{
    [Serializable]
    public sealed class Wallet
    {
        public string label = "";
    }
}
