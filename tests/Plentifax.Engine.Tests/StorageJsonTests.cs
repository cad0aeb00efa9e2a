/*
 * Checks the text JsonData writes and accepts by running it over small nested record types. The
 * writing tests compare whole strings, so the order, names and starting values of the public
 * members below are part of what is expected. The reading tests give text that lacks some members
 * or has extra ones, then check that the object's earlier values remain. No state is shared
 * between tests.
 */
using System.Text.Json;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class StorageJsonTests
{
    /// <summary>
    /// The gap after 1 makes a member's number differ from its position: Star must be written as 5,
    /// where its index would give 2.
    /// </summary>
    public enum Kind { None = 0, Hanger = 1, Star = 5 }

    public class Person
    {
        public string name = "";
        public int age;
        public int level;
        public int wage;
        public Kind worksOn;
        public int typeIndex;
        public bool isPremium;
    }

    public class People
    {
        public List<Person> employees = new();
    }

    public class Base
    {
        /// <summary>
        /// Inherited members come first in the output, so this one precedes yak.
        /// </summary>
        public int zebra = 1;
    }

    // Fields, an auto-property between them and a computed property, declared in an order no sorting rule
    // would produce.
    public class Mixed : Base
    {
        public float yak = 0.5f;
        public string Alpha { get; set; } = "a";
        public int[] numbers = { 3, 1 };
        public double mango = 2;
        /// <summary>
        /// It has no setter and is written after all the fields, although nested and untouched are
        /// declared below it. Reading has to accept text that contains it.
        /// </summary>
        public int Computed => 9;
        public Person? nested;
        public int untouched = 77;
    }

    [Fact]
    public void Writes_members_in_declaration_order_compactly_with_numeric_enums()
    {
        var list = new People
        {
            employees =
            {
                new Person { name = "Ada \"Q\" O'Neil", age = 30, level = 2, wage = 5, worksOn = Kind.Star, typeIndex = 1, isPremium = true },
                new Person { name = "Jörg Åberg", age = 61, level = 0, wage = 12, worksOn = Kind.None, typeIndex = 0, isPremium = false },
            },
        };
        Assert.Equal(
            "{\"employees\":[" +
            "{\"name\":\"Ada \\\"Q\\\" O'Neil\",\"age\":30,\"level\":2,\"wage\":5,\"worksOn\":5,\"typeIndex\":1,\"isPremium\":true}," +
            "{\"name\":\"Jörg Åberg\",\"age\":61,\"level\":0,\"wage\":12,\"worksOn\":0,\"typeIndex\":0,\"isPremium\":false}]}",
            JsonData.ToJson(list));
        Assert.Equal("{\"employees\":[]}", JsonData.ToJson(new People()));

        // A null reference is written out instead of skipped, and the double 2 appears without a
        // decimal part.
        Assert.Equal(
            "{\"zebra\":1,\"yak\":0.5,\"Alpha\":\"a\",\"numbers\":[3,1],\"mango\":2,\"nested\":null,\"untouched\":77,\"Computed\":9}",
            JsonData.ToJson(new Mixed()));
    }

    [Fact]
    public void Reading_round_trips_and_tolerates_missing_and_unknown_members()
    {
        var people = new People { employees = { new Person { name = "B", age = 44, worksOn = Kind.Hanger, isPremium = true } } };
        var back = JsonData.FromJson<People>(JsonData.ToJson(people));
        // Person and People define no equality of their own, so the two objects are compared
        // through their text.
        Assert.Equal(JsonData.ToJson(people), JsonData.ToJson(back));

        // Unknown members are skipped at both levels, including a whole nested object, and a value
        // for the getter-only Computed must not cause an error.
        var partial = JsonData.FromJson<Mixed>("{\"mango\":4.25,\"extra\":{\"deep\":[1,2]},\"nested\":{\"name\":\"N\",\"future\":true},\"Computed\":1}");
        Assert.Equal(4.25, partial.mango);
        Assert.Equal("N", partial.nested!.name);
        // From here on the members are absent from the text, so their values can only come from
        // the field initialisers.
        Assert.Equal(new[] { 3, 1 }, partial.numbers);
        Assert.Equal(0.5f, partial.yak);
        Assert.Equal(1, partial.zebra);
        Assert.Equal(77, partial.untouched);
    }

    [Fact]
    public void Overwrite_fills_the_given_object_and_keeps_members_the_text_leaves_out()
    {
        var target = new Mixed { untouched = 5, mango = 8, nested = new Person { name = "old" } };
        // Kept so that the last check on target can tell the same nested object from an equal new
        // one.
        var before = target.nested;
        JsonData.FromJsonOverwrite("{\"mango\":1.5,\"numbers\":[7],\"zebra\":3,\"unknown\":0}", target);
        Assert.Equal(1.5, target.mango);
        // An array is replaced as a whole: [7] over { 3, 1 } gives one element, not { 7, 1 } or {
        // 3, 1, 7 }.
        Assert.Equal(new[] { 7 }, target.numbers);
        Assert.Equal(3, target.zebra);
        Assert.Equal(5, target.untouched);
        Assert.Same(before, target.nested);

        // A nested record of the root's own type is a new object, not the target again.
        var tree = new Node();
        JsonData.FromJsonOverwrite("{\"value\":1,\"child\":{\"value\":2}}", tree);
        Assert.Equal(1, tree.value);
        Assert.NotSame(tree, tree.child);
        Assert.Equal(2, tree.child!.value);
    }

    public class Node
    {
        public int value;
        public Node? child;
    }

    [Fact]
    public void Malformed_text_throws_from_FromJson_and_fails_TryFromJson()
    {
        Assert.ThrowsAny<JsonException>(() => JsonData.FromJson<People>("{\"employees\":[{\"name\":"));
        Assert.False(JsonData.TryFromJson<People>("{\"employees\":[{\"name\":", out _));
        // This is valid JSON but yields no object, so it counts as a failure, whereas {} succeeds
        // and leaves the initialiser's empty list.
        Assert.False(JsonData.TryFromJson<People>("null", out _));
        Assert.False(JsonData.TryFromJson<People>("", out _));
        Assert.True(JsonData.TryFromJson<People>("{}", out var empty));
        Assert.Empty(empty.employees);
    }

    public class Floats
    {
        public float a = float.NaN;
        public double b = double.PositiveInfinity;
    }

    [Fact]
    public void Floats_without_a_json_form_still_save_and_read_back()
    {
        var json = JsonData.ToJson(new Floats());
        // JSON numbers cannot express these values, so they are written as quoted names, and the
        // reader must accept strings for float and double members.
        Assert.Equal("{\"a\":\"NaN\",\"b\":\"Infinity\"}", json);
        var back = JsonData.FromJson<Floats>(json);
        Assert.True(float.IsNaN(back.a));
        Assert.True(double.IsPositiveInfinity(back.b));
    }
}
