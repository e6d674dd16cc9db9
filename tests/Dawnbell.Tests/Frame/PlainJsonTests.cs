/*
 * Pins the exact text PlainJson writes and what it makes of incomplete or malformed input. The
 * records at the bottom are the samples: Outer and Inner cover nesting, lists and defaults, Base
 * and Derived cover inheritance. Their field order is part of the expected strings, so moving a
 * field breaks the asserts.
 */
using System.Text.Json;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class PlainJsonTests
{
    [Fact]
    public void Fields_of_nested_records_and_lists_keep_declaration_order_without_white_space()
    {
        var record = new Outer { z = 1, inner = new Inner { b = 2, a = 3 }, items = [new Inner { b = 4, a = 5 }], a = "x y", flag = true, f = 0.5f };
        Assert.Equal("{\"z\":1,\"inner\":{\"b\":2,\"a\":3},\"items\":[{\"b\":4,\"a\":5}],\"a\":\"x y\",\"flag\":true,\"f\":0.5}", PlainJson.Serialize(record));
    }

    /// <summary>
    /// A null for a reference field counts as missing. In the last case z becomes 4 and inner.b
    /// becomes 5, while the null a keeps its empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"kept\"}", 7, "kept", 2)]
    [InlineData("{}", 7, "", 2)]
    [InlineData("{\"unknown\":1,\"z\":3}", 3, "", 2)]
    [InlineData("{\"inner\":null,\"items\":null,\"a\":null}", 7, "", 2)]
    [InlineData("{\"z\":4,\"inner\":{\"b\":5},\"a\":null}", 4, "", 5)]
    public void Members_missing_or_null_on_reading_keep_their_defaults(string json, int z, string a, int innerB)
    {
        var record = PlainJson.Deserialize<Outer>(json)!;
        Assert.Equal(z, record.z);
        Assert.Equal(a, record.a);
        Assert.Equal(innerB, record.inner.b);
        Assert.NotNull(record.items);
    }

    /// <summary>
    /// One bad member rejects the whole text: 1.5 is not rounded to fit the int z, and a null for z
    /// is refused, although a null for a reference field is tolerated.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"z\":")]
    [InlineData("{\"z\":\"text\"}")]
    [InlineData("{\"z\":1.5}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"z\":null}")]
    public void Text_that_does_not_parse_reads_as_absent(string json) => Assert.Null(PlainJson.Deserialize<Outer>(json));

    [Fact]
    public void Inherited_fields_are_written_first()
    {
        var plain = new JsonSerializerOptions { IncludeFields = true };
        var record = new Derived { first = 1, second = 2, third = 3, extra = new Inner { b = 4, a = 5 } };

        // Without the modifier the derived type's fields come first.
        Assert.Equal("{\"third\":3,\"extra\":{\"b\":4,\"a\":5},\"first\":1,\"second\":2}", JsonSerializer.Serialize(record, plain));
        Assert.Equal("{\"first\":1,\"second\":2,\"third\":3,\"extra\":{\"b\":4,\"a\":5}}", PlainJson.Serialize(record));
    }

    public sealed class Outer
    {
        /// <summary>
        /// Not zero, so that a default kept on reading can be told from a field that was reset.
        /// </summary>
        public int z = 7;
        public Inner inner = new();
        public List<Inner> items = [];
        public string a = "";
        public bool flag;
        public float f;
    }

    public sealed class Inner
    {
        public int b = 2;
        public int a;
    }

    public class Base
    {
        public int first;
        public int second;
    }

    public sealed class Derived : Base
    {
        public int third;
        public Inner extra = new();
    }
}
