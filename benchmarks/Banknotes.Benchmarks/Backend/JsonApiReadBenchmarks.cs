/*
 * Builds two JSON:API documents as text and measures how long two readers take over each: the
 * game's response classes and source-generated System.Text.Json over the Plain classes below.
 * Setup writes both texts once, so the benchmarks time reading alone. The categories pair each
 * reader with the plain baseline for the same document, which makes the ratios comparable within a
 * category. The Plain classes mirror the property names the two builders write, so a change to a
 * builder's JSON needs a matching change there.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Banknotes.Backend.Models;

namespace Banknotes.Benchmarks.Backend;

/// <summary>
/// Reading documents through the game's JSON:API reader (relationships resolved through "included")
/// against System.Text.Json deserialising the same text into plain classes; the ratio is the figure.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonApiReadBenchmarks
{
    /// <summary>
    /// Both texts are filled by Setup and only read afterwards, so every call parses identical
    /// input.
    /// </summary>
    private string _scenes = "";
    private string _participants = "";

    [Params(200)]
    public int Scenes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The Scenes parameter sizes only this document; the participants list has 1000 entries
        // whatever its value.
        _scenes = SceneList(Scenes);
        _participants = Participants(1000);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("scenes")]
    public int SceneList_PlainClasses()
    {
        // Reads through the generated PlainContext metadata, not through reflection. With 200
        // scenes the result is 200 + 800 = 1000, as each scene adds four included frames;
        // returning it keeps the work from being optimised away.
        var doc = JsonSerializer.Deserialize(_scenes, PlainContext.Default.PlainDocument)!;
        return doc.Data!.Count + doc.Included!.Count;
    }

    /// <summary>
    /// A new response object is filled on each call, so its creation is part of the measured cost.
    /// </summary>
    [Benchmark]
    [BenchmarkCategory("scenes")]
    public int SceneList_JsonApiReader() => new GameScenesResponse().FromJson(_scenes).Data.Length;

    /// <summary>
    /// This document has no "included" array, so only Data is counted here.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("participants")]
    public int Participants_PlainClasses() => JsonSerializer.Deserialize(_participants, PlainContext.Default.PlainDocument)!.Data!.Count;

    [Benchmark]
    [BenchmarkCategory("participants")]
    public int Participants_JsonApiReader() => new TournamentParticipantsResponse().FromJson(_participants).TournamentUsers.Length;

    /// <summary>
    /// Writes scenes and their avatar frames in one pass. The frames go to a second builder because
    /// "included" follows the whole "data" array in the text.
    /// </summary>
    private static string SceneList(int count)
    {
        var sb = new StringBuilder("{\"data\":[");
        var included = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append("{\"type\":\"game-scene\",\"id\":\"").Append(i).Append("\",\"attributes\":{\"number\":").Append(i)
                .Append(",\"phrase\":\"Красота! Подарок мой, давай дальше.\",\"present_name\":\"Кроссовки\",\"present_image\":\"/uploads/scenes/")
                .Append(i).Append("/gift.png\",\"background_image\":\"/uploads/scenes/").Append(i)
                .Append("/background.png\",\"actions_required\":150,\"active\":false,\"available_in\":{\"date\":\"2030-01-01 00:00:00.000000\",\"timezone_type\":3,\"timezone\":\"UTC\"},\"is_last_scene\":false},\"relationships\":{\"avatar\":{\"data\":[");
            // Each frame is written twice under the same id: as a bare identifier in the scene and
            // as a full resource in "included". Scene 7 gets 7-1 to 7-4. The first comma test
            // restarts with each scene, while the second looks at the length because "included"
            // runs across all scenes.
            for (var f = 1; f <= 4; f++)
            {
                sb.Append(f > 1 ? "," : "").Append("{\"type\":\"avatar-frame\",\"id\":\"").Append(i).Append('-').Append(f).Append("\"}");
                included.Append(included.Length > 0 ? "," : "").Append("{\"type\":\"avatar-frame\",\"id\":\"").Append(i).Append('-').Append(f)
                    .Append("\",\"attributes\":{\"number\":").Append(f).Append(",\"image\":\"/uploads/scenes/").Append(i).Append("/avatar-").Append(f).Append(".png\"}}");
            }

            // Closes, in order, the identifier array, "avatar", "relationships" and the scene
            // itself.
            sb.Append("]}}}");
        }

        return sb.Append("],\"included\":[").Append(included).Append("],\"meta\":{\"text_hide_timeout\":3,\"scene_switch_timeout\":4}}").ToString();
    }

    /// <summary>
    /// Places rise as scores fall, so the list is already ranked: the first entry has place 1 and
    /// score 1000000, the thousandth place 1000 and score 999001.
    /// </summary>
    private static string Participants(int count)
    {
        var sb = new StringBuilder("{\"data\":[");
        for (var i = 0; i < count; i++)
        {
            sb.Append(i > 0 ? "," : "").Append("{\"type\":\"tournament-user\",\"id\":\"1-").Append(i).Append("\",\"attributes\":{\"place\":").Append(i + 1)
                .Append(",\"name\":\"Игрок ").Append(i).Append("\",\"score\":").Append(1_000_000 - i)
                .Append(",\"score_date\":{\"date\":\"2030-01-01 10:00:00.000000\",\"timezone_type\":3,\"timezone\":\"UTC\"},\"user_id\":").Append(i).Append("}}");
        }

        return sb.Append("]}").ToString();
    }
}

/// <summary>The same documents as plain classes: what System.Text.Json reads without any resolving.</summary>
public sealed class PlainDocument
{
    [JsonPropertyName("data")]
    public List<PlainResource>? Data { get; set; }

    /// <summary>
    /// Stays null for the participants text, which has no such property.
    /// </summary>
    [JsonPropertyName("included")]
    public List<PlainResource>? Included { get; set; }

    /// <summary>
    /// JsonElement keeps the values as parsed JSON, so no class is needed for their shapes.
    /// </summary>
    [JsonPropertyName("meta")]
    public Dictionary<string, JsonElement>? Meta { get; set; }
}

public sealed class PlainResource
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("attributes")]
    public PlainAttributes? Attributes { get; set; }

    [JsonPropertyName("relationships")]
    public Dictionary<string, PlainRelationship>? Relationships { get; set; }
}

/// <summary>
/// Data is a list, so this class fits relationships written as an array, as "avatar" is; a single
/// object there would fail to deserialise.
/// </summary>
public sealed class PlainRelationship
{
    [JsonPropertyName("data")]
    public List<PlainIdentifier>? Data { get; set; }
}

/// <summary>
/// Holds only the id and type that name a resource in "included"; nothing here looks that resource
/// up, which is the work the baseline leaves out.
/// </summary>
public sealed class PlainIdentifier
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }
}

public sealed class PlainDate
{
    /// <summary>
    /// Kept as text: the value has a space between date and time, a form System.Text.Json does not
    /// accept for DateTime by default.
    /// </summary>
    [JsonPropertyName("date")]
    public string? Date { get; set; }

    [JsonPropertyName("timezone_type")]
    public int TimezoneType { get; set; }

    [JsonPropertyName("timezone")]
    public string? Timezone { get; set; }
}

/// <summary>The union of the attributes of both documents.</summary>
public sealed class PlainAttributes
{
    /// <summary>
    /// Properties missing from a resource keep their defaults. An avatar frame fills only Number
    /// and Image, and a participant leaves Number at 0.
    /// </summary>
    [JsonPropertyName("number")] public int Number { get; set; }
    [JsonPropertyName("phrase")] public string? Phrase { get; set; }
    [JsonPropertyName("present_name")] public string? PresentName { get; set; }
    [JsonPropertyName("present_image")] public string? PresentImage { get; set; }
    [JsonPropertyName("background_image")] public string? BackgroundImage { get; set; }
    [JsonPropertyName("actions_required")] public int ActionsRequired { get; set; }
    [JsonPropertyName("active")] public bool Active { get; set; }
    [JsonPropertyName("available_in")] public PlainDate? AvailableIn { get; set; }
    [JsonPropertyName("is_last_scene")] public bool IsLastScene { get; set; }
    [JsonPropertyName("image")] public string? Image { get; set; }
    [JsonPropertyName("place")] public int Place { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("score")] public decimal Score { get; set; }
    [JsonPropertyName("score_date")] public PlainDate? ScoreDate { get; set; }
    [JsonPropertyName("user_id")] public int UserId { get; set; }
}

[JsonSerializable(typeof(PlainDocument))]
internal sealed partial class PlainContext : JsonSerializerContext
{
}
