/*
 * Checks what JsonApiReader makes of single values and whole documents: relationships resolved
 * through "included", conversion of numbers, text and dates, primary data that is null or absent,
 * meta, and input that must be refused. Node has a member for each kind of value under test, and
 * Meta is the typed form of a document's meta object. The tests are independent, and each passes
 * its JSON text straight to one of the reader's static methods.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Banknotes.Backend.Json;
using Banknotes.Backend.Models;

namespace Banknotes.Tests.Backend;

public sealed class JsonApiReaderTests
{
    private sealed class Node : ResourceModel
    {
        public string? Label { get; set; }

        [JsonPropertyName("snake_value")]
        public int SnakeValue { get; set; }

        public decimal Money { get; set; }

        public ulong Big { get; set; }

        public bool Flag { get; set; }

        public ServerDateModel? When { get; set; }

        public Node? Parent { get; set; }

        public List<Node>? Children { get; set; }
    }

    private sealed class Meta
    {
        public int Count { get; set; }

        [JsonPropertyName("the_name")]
        public string? Name { get; set; }
    }

    /// <summary>
    /// Node "1" lists "2" as a child and "2" names "1" as its parent, so following links without
    /// remembering what was made would not end.
    /// </summary>
    [Fact]
    public void Relationships_resolve_through_included_as_deep_as_they_go_and_cycles_end()
    {
        const string json = """
            {"data":{"id":"1","type":"node","attributes":{"label":"root"},
              "relationships":{"children":{"data":[{"type":"node","id":"2"},{"type":"node","id":"3"},{"type":"node","id":"404"}]}}},
             "included":[
              {"id":"2","type":"node","attributes":{"label":"a"},"relationships":{"parent":{"data":{"type":"node","id":"1"}},
                "children":{"data":[{"type":"node","id":"3"}]}}},
              {"id":"3","type":"node","attributes":{"label":"b"},"relationships":{"parent":{"data":null}}}]}
            """;

        var root = JsonApiReader.ReadResource<Node>(json)!;

        // The child "404" has no resource in the document and is dropped, which leaves two
        // children out of three links.
        Assert.Equal(["a", "b"], root.Children!.Select(c => c.Label));
        // Node "3" is reached from the root and from "2", and both paths must give one object.
        Assert.Same(root.Children![1], root.Children[0].Children!.Single());
        Assert.Null(root.Children[1].Parent);
        Assert.Equal("node", root.Type);
    }

    [Fact]
    public void A_relationship_whose_resource_is_not_included_stays_empty()
    {
        var root = JsonApiReader.ReadResource<Node>("""{"data":{"id":"1","type":"node","relationships":{"parent":{"data":{"type":"node","id":"9"}}}}}""")!;

        Assert.Null(root.Parent);
    }

    [Theory]
    [InlineData("\"label\":12", "12")]
    [InlineData("\"label\":1.50", "1.50")]
    [InlineData("\"label\":\"x\"", "x")]
    [InlineData("\"label\":null", null)]
    public void Text_members_take_numbers_as_their_text_and_skip_null(string attribute, string? expected)
    {
        var node = JsonApiReader.ReadResource<Node>("""{"data":{"id":1,"type":"node","attributes":{""" + attribute + "}}}")!;

        Assert.Equal(expected, node.Label);
        // The id in the text is the number 1, so identities are turned into text in the same way
        // as labels.
        Assert.Equal("1", node.Id);
    }

    [Fact]
    public void Numbers_are_exact_and_keys_explicit_or_camel_case()
    {
        var node = JsonApiReader.ReadResource<Node>("""
            {"data":{"id":"1","type":"node","attributes":{"snake_value":5,"snakeValue":9,"money":12345678901234567.89,
             "big":18446744073709551615,"flag":true,"when":{"date":"2024-01-02 03:04:05.000000","timezone_type":3,"timezone":"Europe/Moscow"}}}}
            """)!;

        // Both spellings are present with different values; the name given by the attribute is
        // read and the camel-case form of the property, with 9, is not.
        Assert.Equal(5, node.SnakeValue);
        // This has 19 significant digits, more than a double can hold, so passing through floating
        // point would change it.
        Assert.Equal(12345678901234567.89m, node.Money);
        // The largest ulong lies beyond the range of long, so it must be read as unsigned from the
        // start.
        Assert.Equal(ulong.MaxValue, node.Big);
        Assert.True(node.Flag);
        Assert.Equal("3", node.When!.TimezoneType);
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), node.When.ToUtc());
        // Equality of DateTime values ignores their Kind, so the comparison above would also pass
        // for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, node.When.ToUtc()!.Value.Kind);
    }

    [Theory]
    [InlineData("""{"data":null}""")]
    [InlineData("""{"meta":{}}""")]
    public void Null_or_absent_primary_data_gives_none(string json)
    {
        Assert.Null(JsonApiReader.ReadResource<Node>(json));
        // The list form gives an empty result where the single form gives null, so callers can
        // loop over it without a null check.
        Assert.Empty(JsonApiReader.ReadResources<Node>(json));
    }

    [Fact]
    public void Documents_carry_arrays_and_meta()
    {
        // The unknown meta key "other" must be passed over without an error.
        var doc = JsonApiReader.ReadDocument<Node[], Meta>("""
            {"data":[{"id":"1","type":"node"},{"id":"2","type":"node"}],"meta":{"count":2,"the_name":"n","other":1}}
            """);

        Assert.Equal(["1", "2"], doc.Data!.Select(n => n.Id));
        Assert.Equal(2, doc.Meta!.Count);
        Assert.Equal("n", doc.Meta.Name);
    }

    /// <summary>
    /// The rows cover text and a fraction for an int, a negative number for a ulong, numbers where
    /// resources belong, an array as the root, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"id":"1","type":"node","attributes":{"snake_value":"abc"}}}""")]
    [InlineData("""{"data":{"id":"1","type":"node","attributes":{"snake_value":1.5}}}""")]
    [InlineData("""{"data":{"id":"1","type":"node","attributes":{"big":-1}}}""")]
    [InlineData("""{"data":[1,2]}""")]
    [InlineData("""[1]""")]
    [InlineData("""{"data":""")]
    public void Values_that_do_not_fit_fail(string json)
    {
        // ThrowsAny accepts subclasses of JsonException, which System.Text.Json throws for
        // malformed text; Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => JsonApiReader.ReadResource<Node>(json));
    }

    [Fact]
    public void Meta_reads_as_raw_values()
    {
        var meta = JsonApiReader.ReadMeta("""{"data":null,"meta":{"a":null,"b":"x"}}""")!;

        // A key whose value is null stays in the result as a JSON null, whereas a document without
        // meta gives null for the whole.
        Assert.Equal(JsonValueKind.Null, meta["a"].ValueKind);
        Assert.Equal("x", meta["b"].GetString());
        Assert.Null(JsonApiReader.ReadMeta("""{"data":null}"""));
    }
}
