/*
 * Runs malformed JSON through the shared JsonInput parser and through the readers built for
 * templates, manifests, skeletons and atlases, then checks that sound text still passes and that
 * the settings store recovers from a corrupt file. Every text in Cases is tried against every
 * entry in Readers. A handler on the static log event collects messages for the whole test, and
 * Dispose detaches it.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Skeletal;

namespace Engine.Tests.Core;

/// <summary>
/// The JSON texts every reader of outside data must refuse as bad input (one log line, a null or default
/// result) instead of throwing: a lone surrogate escape in a value or a key, and a key repeated in one object.
/// </summary>
[Collection("Engine")]
public sealed class JsonInputTests : IDisposable
{
    private readonly List<string> _errors = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly LogHandler _onLog;

    public JsonInputTests()
    {
        EngineLog.consoleEnabled = false;
        // Warnings count as well as errors, since a reader may report its refusal at either level.
        _onLog = (m, _, k) => { if (k is LogKind.Error or LogKind.Warning) lock (_errors) _errors.Add(m); };
        EngineLog.MessageReceived += _onLog;
    }

    public void Dispose() => EngineLog.MessageReceived -= _onLog;

    public static TheoryData<string, string> Cases => new()
    {
        { "lone surrogate value", """{"format": 1, "name": "\ud800", "bones": [], "objects": []}""" },
        { "lone surrogate key", """{"format": 1, "\udc00": 1, "bones": [], "objects": []}""" },
        { "repeated key", """{"format": 1, "format": 1, "bones": [], "objects": []}""" },
        { "nested repeated key", """{"format": 1, "objects": [{"id": 1, "id": 2}], "bones": []}""" },
        { "surrogate in array", """{"format": 1, "objects": ["a", "\ud800x"], "bones": []}""" },
    };

    /// <summary>
    /// Wraps each reader as a function from text to object, so one loop can drive them all; the
    /// manifest reader takes bytes and gets the text encoded first.
    /// </summary>
    private static readonly (string Name, Func<string, object?> Read)[] Readers =
    [
        ("template", json => TemplateData.Parse(json, "t")),
        ("bundle manifest", json => BundleManifest.Parse(Encoding.UTF8.GetBytes(json), "b")),
        ("skeleton", json => SkelJsonReader.Read(json, null, 1f, "s")),
        ("skeleton atlas", json => SkelAtlasReader.Read(json, "a")),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Readers_refuse_the_text_with_a_log_line_and_no_exception(string name, string json)
    {
        Assert.False(JsonInput.TryParseDocument(json, out var doc, out var why), name);
        Assert.Null(doc);
        Assert.NotEmpty(why);
        Assert.False(JsonInput.TryParseNode(json, out _, out _), name);
        Assert.Throws<System.Text.Json.JsonException>(() => JsonInput.Node(json));
        foreach (var (reader, read) in Readers)
        {
            // Cleared for each reader, or a line logged by an earlier one would satisfy the check
            // for the next.
            _errors.Clear();
            Assert.Null(read(json));
            Assert.True(_errors.Count > 0, reader + ": no log line");
        }
    }

    [Fact]
    public void Sound_text_passes_with_escaped_pairs_and_equal_keys_in_different_objects()
    {
        // The key "a" appears three times here, once in each of three separate objects and so
        // legally, and the two escapes in its first value join into one character.
        const string json = """{"a": "\ud83d\ude00", "o": {"a": 1}, "p": [{"a": 2}, {"a": 3}], "\u00e9": null}""";
        Assert.True(JsonInput.TryParseDocument(json, out var doc, out _));
        doc!.Dispose();
        Assert.True(JsonInput.TryParseNode(json, out var node, out _));
        Assert.Equal("😀", (string?)node!["a"]);
    }

    [Fact]
    public void A_corrupt_settings_file_is_moved_aside_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        foreach (var (_, json) in new[] { ("v", """{"s": {"s": "\ud800"}}"""), ("k", """{"a": {"i": 1}, "a": {"i": 2}}""") })
        {
            File.WriteAllText(dir.File(SettingsStore.FileName), json);
            // The store is static, so each round closes it in the finally before the next round
            // opens it on a new corrupt file.
            SettingsStore.Open(dir.Path);
            try
            {
                Assert.False(SettingsStore.HasKey("s"));
                Assert.False(SettingsStore.HasKey("a"));
                // The refused text survives unchanged beside the settings file. In the second
                // round it must replace the copy left by the first.
                Assert.Equal(json, File.ReadAllText(dir.File(SettingsStore.FileName) + ".bad"));
                // Writing and saving afterwards shows that the store is usable, not merely empty.
                SettingsStore.SetInt("after", 1);
                SettingsStore.Save();
            }
            finally { SettingsStore.Close(); }
        }
    }
}
