/*
 * Feeds small JSON:API documents to JsonApiReader and checks which object each type and id pair
 * leads to. Item links to other items through Next and Parts, while Holder is a plain value among
 * the attributes of Envelope. The tests go from one link written in several ways, through a
 * primary and an included resource that share an identity, to resources nested inside a plain
 * value.
 */
using System.Text.Json.Serialization;
using Banknotes.Backend.Json;
using Banknotes.Backend.Models;

namespace Banknotes.Tests.Backend;

/// <summary>Where "included" stands, which object a relationship meets and how keys are written do not change what is read.</summary>
public sealed class JsonApiReaderOrderTests
{
    private sealed class Item : ResourceModel
    {
        public string? Label { get; set; }

        public Item? Next { get; set; }

        public Item[]? Parts { get; set; }
    }

    /// <summary>
    /// Not a ResourceModel, so its items are met as full resource objects inside an attribute and
    /// not through relationships.
    /// </summary>
    private sealed class Holder
    {
        public List<Item>? Items { get; set; }

        public Item? Pick { get; set; }
    }

    private sealed class Envelope : ResourceModel
    {
        [JsonPropertyName("holder")]
        public Holder? Holder { get; set; }
    }

    [Theory]
    [InlineData("""{"included":[{"type":"item","id":"9","attributes":{"label":"inc"}}],"data":[{"type":"item","id":"1","relationships":{"next":{"data":{"type":"item","id":"9"}}}}]}""")]
    [InlineData("""{"data":[{"type":"item","id":"1","relationships":{"next":{"data":{"type":"item","id":"9"}}}}],"included":[{"type":"item","id":"9","attributes":{"label":"inc"}}]}""")]
    [InlineData("""{"data":[{"relationships":{"next":{"data":{"id":9,"type":"item"}}},"id":"1","type":"item"}],"included":[{"attributes":{"label":"inc"},"id":"9","type":"item"}]}""")]
    [InlineData("""{"data":[{"type":"item","id":"1","relationships":{"ne\u0078t":{"data":{"type":"it\u0065m","id":"\u0039"}}}}],"included":[{"type":"item","id":"9","attributes":{"\u006Cabel":"inc"}}]}""")]
    public void Included_resolves_wherever_it_stands_and_however_keys_are_written(string json)
    {
        // Single also proves that the included resource is not returned among the primary ones.
        var item = JsonApiReader.ReadResources<Item>(json).Single();

        Assert.Equal("1", item.Id);
        Assert.Equal("inc", item.Next!.Label);
        Assert.Equal("9", item.Next.Id);
    }

    [Fact]
    public void A_relationship_meets_primary_resources_before_it_and_included_ones_made_before()
    {
        // "2" is named by "1" before the primary "2" comes, so "1" gets the included "2"; "3" names "2"
        // after both exist and gets the first made, the included one.
        const string json = """
            {"data":[
              {"type":"item","id":"1","relationships":{"next":{"data":{"type":"item","id":"2"}}}},
              {"type":"item","id":"2","attributes":{"label":"primary"}},
              {"type":"item","id":"3","relationships":{"next":{"data":{"type":"item","id":"2"}},"parts":{"data":[{"type":"item","id":"1"},{"type":"item","id":"4"}]}}},
              {"type":"item","id":"4","attributes":{"label":"four"},"relationships":{"next":{"data":{"type":"item","id":"1"}}}}],
             "included":[{"type":"item","id":"2","attributes":{"label":"included"}}]}
            """;

        var items = JsonApiReader.ReadResources<Item>(json);

        Assert.Equal("included", items[0].Next!.Label);
        Assert.Equal("primary", items[1].Label);
        // Both links lead to the included "2", although the primary "2" had been read by the time
        // "3" was reached.
        Assert.Same(items[0].Next, items[2].Next);
        Assert.Same(items[0], items[2].Parts![0]);
        // "4" stands after "3" and is not in "included", so its entry is left out of the array; no
        // null takes its place.
        Assert.Equal(["1"], items[2].Parts!.Select(p => p.Id));
        // A link back to an earlier primary resource gives that very object, so "4" and "3" share
        // the one "1".
        Assert.Same(items[0], items[3].Next);
    }

    [Fact]
    public void A_resource_inside_a_plain_value_is_the_one_already_made_for_its_identity()
    {
        // "pick" repeats the type and id of the first item with another label. The identity
        // decides, so the object already made is used and the label "ignored" is not applied to
        // it.
        const string json = """
            {"data":{"type":"envelope","id":"e","attributes":{"holder":{
              "items":[{"type":"item","id":"1","attributes":{"label":"one"},"relationships":{"next":{"data":{"type":"item","id":"2"}}}}],
              "pick":{"type":"item","id":"1","attributes":{"label":"ignored"}}}}},
             "included":[{"type":"item","id":"2","attributes":{"label":"two"}}]}
            """;

        var holder = JsonApiReader.ReadResource<Envelope>(json)!.Holder!;

        Assert.Same(holder.Items![0], holder.Pick);
        Assert.Equal("one", holder.Pick!.Label);
        // The nested item's own relationship is still resolved through the document's top-level
        // "included", which comes after it in the text.
        Assert.Equal("two", holder.Pick.Next!.Label);
    }
}
