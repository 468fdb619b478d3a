/*
 * Checks the reflection wrapper Expose: wrapping, member access by name, method calls, constructor
 * choice and type lookup. FromObject wraps an instance and FromType a type, and results come back
 * wrapped, so the tests unwrap them with Value or As. ExposeProbe supplies private, overloaded,
 * generic and failing members to reach. Missing runs an action that must fail and returns the
 * message, which pins both the exception type and its text.
 */
using System.Reflection;
using Ulvenca.Utils;

namespace Ui.Tests.Reflection;

public sealed class ExposeMemberTests
{
    [Fact]
    public void Wrapping_never_nests_and_a_null_value_has_the_object_type()
    {
        var wrapper = Expose.FromObject(5);
        var none = Expose.FromObject(null);

        // Wrapping a wrapper returns the same instance, so callers may pass either form without
        // stacking layers.
        Assert.Same(wrapper, Expose.FromObject(wrapper));
        Assert.Equal((typeof(object), null), (none.Type, none.Value));
        Assert.Equal(Expose.k_InstanceMemberFlags, wrapper.Flag);
        Assert.Equal(5, wrapper.As<int>());
        Assert.Null(none.As<string>());
        // As casts and does not convert: the boxed 5 is not turned into text.
        Assert.Throws<InvalidCastException>(() => wrapper.As<string>());
    }

    [Fact]
    public void Constructs_reads_and_writes_properties_fields_and_the_indexer_by_name()
    {
        var type = Expose.FromType(typeof(ExposeProbe))!;
        // The wrapped argument is unwrapped before constructors are compared, which leads to the
        // private constructor taking a string.
        var probe = type.New(Expose.FromObject("named"));

        probe.Set("Name", Expose.FromObject("renamed"));
        probe.Set("_secret", 9);
        // No member is called gold, so the name falls through to the string indexer and becomes a
        // key.
        probe.Set("gold", 3);
        // The cast picks the overload that takes an index object, which goes to the indexer
        // without looking for a member named silver.
        probe.Set((object)"silver", 4);
        probe["bronze"] = Expose.FromObject(5);

        Assert.Equal(Expose.k_StaticMemberFlags, type.Flag);
        Assert.IsType<ExposeProbe>(type.New().Value);
        Assert.Equal("renamed", probe.Get("Name").Value);
        Assert.Equal(9, probe["_secret"].Value);
        // Read through the real property as well, to show that the private field itself changed.
        Assert.Equal(9, ((ExposeProbe)probe.Value!).Secret);
        Assert.Equal([3, 4, 5], new[] { "gold", "silver", "bronze" }.Select(k => probe.Get(k).Value));
        Assert.Equal(4, probe[(object)"silver"].Value);
        // The extra type argument closes the open List<> before the instance is made.
        Assert.Equal(typeof(List<int>), Expose.FromType(typeof(List<>), typeof(int))!.New().Type);
    }

    [Fact]
    public void Calls_methods_generic_methods_delegate_fields_and_static_members()
    {
        var probe = Expose.FromObject(new ExposeProbe());
        var calls = new List<int>();
        ((ExposeProbe)probe.Value!).Transform = x => x * 2;
        ((ExposeProbe)probe.Value!).Transform += x =>
        {
            // Both handlers run with 5, but a multicast delegate returns the last one's result, so
            // the call gives 15 and not 10.
            calls.Add(x);
            return x * 3;
        };

        Assert.Equal(5, probe.Call("Add", 2, Expose.FromObject(3)).Value);
        // A null argument has the type object, which selects Describe(object) over
        // Describe(string). The brackets make it one null argument instead of a null argument
        // array.
        Assert.Equal("object ", probe.Call("Describe", [null]).Value);
        Assert.Equal(4, probe.Call<int>("Echo", 4).Value);
        // The type list names the generic argument explicitly, where the call above takes it from
        // Call<int>.
        Assert.Equal("s", probe.Call([typeof(string)], "Echo", "s").Value);
        Assert.Equal(15, probe.Call("Transform", 5).Value);
        Assert.Equal([5], calls);
        Assert.Equal("HI", Expose.FromType(typeof(ExposeProbe))!.Call("Shout", "hi").Value);
        Assert.Equal([1, 2, 3], Enumerate(Expose.FromObject(new[] { 1, 2, 3 })));
        // A value that cannot be enumerated yields no items instead of throwing.
        Assert.Empty(Enumerate(Expose.FromObject(5)));
    }

    [Fact]
    public void Call_lets_the_methods_own_errors_through_and_does_not_compare_parameter_counts()
    {
        var probe = Expose.FromObject(new ExposeProbe());

        // The method's own exception arrives as it was thrown, not inside a
        // TargetInvocationException.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => probe.Call("Fail")).Message);
        // Add is found by name although it takes two arguments; the mismatch surfaces from the
        // invocation, not as a missing member.
        Assert.Throws<TargetParameterCountException>(() => probe.Call("Add", 2));
        // The generic walk swallows a candidate's failure and then reports the name.
        Assert.Equal("Member 'ExposeProbe.Echo' not found.", Missing(() => probe.Call<int>("Echo", "not an int")));
    }

    [Fact]
    public void Missing_members_name_the_class_and_the_member()
    {
        var probe = Expose.FromObject(new ExposeProbe());
        var scores = Expose.FromObject(new Dictionary<string, int>());

        Assert.Equal("Member 'ExposeProbe.missing' not found.", Missing(() => probe.Get("missing")));
        Assert.Equal("Member 'Int32.missing' not found.", Missing(() => Expose.FromObject(3).Set("missing", 1)));
        Assert.Equal("Member 'ExposeProbe.missing' not found.", Missing(() => probe.Call("missing")));
        // With the indexer as a fallback, an absent dictionary key is reported as a missing
        // member, not as KeyNotFoundException.
        Assert.Equal("Member 'Dictionary`2.key' not found.", Missing(() => scores.Get("key")));
        // The indexer takes a string, so an int index finds no match; the message then says
        // Indexer in place of a name.
        Assert.Equal("Member 'ExposeProbe.Indexer' not found.", Missing(() => probe.Get(1)));
        Assert.Equal("Member 'Int32.Indexer' not found.", Missing(() => Expose.FromObject(3).Set((object)1, 2)));
        // Constructor messages differ from the others: they give the full type name and the
        // argument types, with null listed as System.Object.
        Assert.Equal("Member 'Ui.Tests.Reflection.ExposeProbe..ctor(System.Int32, System.Object)' not found.",
            Missing(() => Expose.FromType(typeof(ExposeProbe))!.New(1, null)));
    }

    /// <summary>
    /// An open definition matches through interfaces and base classes too: BookShelf derives from
    /// Shelf&lt;string&gt;, so it is a Shelf&lt;&gt;. Numeric conversions do not count, so int is
    /// not a long.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<int>), typeof(IEnumerable<int>), true)]
    [InlineData(typeof(List<int>), typeof(IEnumerable<>), true)]
    [InlineData(typeof(List<int>), typeof(List<>), true)]
    [InlineData(typeof(BookShelf), typeof(Shelf<>), true)]
    [InlineData(typeof(object), typeof(string), false)]
    [InlineData(typeof(int), typeof(long), false)]
    public void Is_accepts_assignable_types_and_instances_of_generic_definitions(Type actual, Type expected, bool result) =>
        Assert.Equal(result, Expose.Is(actual, expected));

    [Fact]
    public void Types_are_found_by_runtime_full_or_simple_name_and_ambiguous_names_are_refused()
    {
        Assert.Equal(typeof(int), Expose.GetType("System.Int32"));
        // A simple name works while one type bears it; ExposeTwin needs its namespace because the
        // short form is ambiguous.
        Assert.Equal(typeof(ExposeProbe), Expose.GetType("ExposeProbe"));
        Assert.Equal(typeof(Left.ExposeTwin), Expose.GetType("Ui.Tests.Reflection.Left.ExposeTwin"));
        Assert.Equal(typeof(ExposeGlobalProbe), Expose.GetType("ExposeGlobalProbe"));
        Assert.Null(Expose.GetType("NoSuchTypeAnywhere"));
        Assert.Equal("Type 'ExposeTwin' is ambigous. Use full name or assembly qualified name.",
            Assert.Throws<AmbiguousMatchException>(() => Expose.GetType("ExposeTwin")).Message);
        // The first name is the generic definition and the rest are its arguments in order.
        Assert.Equal(typeof(Dictionary<string, int>),
            Expose.GetType(new[] { "System.Collections.Generic.Dictionary`2", "System.String", "System.Int32" }));
    }

    /// <summary>
    /// The list must hold an open definition first, then its arguments. The rows break this in
    /// turn: nothing at all, a definition without arguments, and a first type that is not a
    /// definition.
    /// </summary>
    [Theory]
    [InlineData(new Type[0], "Requires one or more Type objects (Parameter 'genericTypes')")]
    [InlineData(new[] { typeof(List<>) }, "Missing generic type parameter")]
    [InlineData(new[] { typeof(int), typeof(string) }, "Missing generic type definition")]
    public void Bad_generic_type_lists_are_refused(Type[] types, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Expose.GetType(types)).Message);

    /// <summary>
    /// Iterating a wrapper yields wrapped items, so each is unwrapped for comparison.
    /// </summary>
    private static List<object?> Enumerate(Expose wrapper)
    {
        var items = new List<object?>();
        foreach (var item in wrapper) items.Add(item.Value);
        return items;
    }

    [Fact]
    public void A_constructor_is_picked_only_when_its_parameter_types_are_exactly_the_arguments_types()
    {
        var boxed = Expose.FromType(typeof(Boxed))!;
        var box = new object();

        Assert.Same(box, boxed.New(box).As<Boxed>()!.Content);
        // A string could be passed where object is expected, but the match is on exact types, so
        // it is refused, as is the boxed int.
        Assert.Equal("Member 'Ui.Tests.Reflection.Boxed..ctor(System.String)' not found.", Missing(() => boxed.New("str")));
        Assert.Equal("Member 'Ui.Tests.Reflection.Boxed..ctor(System.Int32)' not found.", Missing(() => boxed.New(3)));
        // A null argument counts as an object.
        Assert.Null(boxed.New(new object?[] { null }).As<Boxed>()!.Content);
    }

    /// <summary>
    /// Assert.Throws demands exactly MissingMemberException, so a derived type such as
    /// MissingMethodException would fail.
    /// </summary>
    private static string Missing(Action action) => Assert.Throws<MissingMemberException>(action).Message;
}
