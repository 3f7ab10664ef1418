/*
 * Covers what the skeleton JSON reader refuses and how it scales what it accepts. A refused file
 * gives null and a logged error holding the JSON path or the reason, so the tests clear the shared
 * log before reading and search it afterwards. The accepted case reads the Chain fixture at the
 * default scale.
 */
using Engine.Core;
using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps their use of the static
/// log apart.
/// </summary>
[Collection("Engine")]
public class SkelReaderTests
{
    public SkelReaderTests() { EngineLog.consoleEnabled = false; }

    /// <summary>
    /// The two parent cases differ: a and b naming one another is a cycle, while a naming a later b
    /// is an order error, since a parent has to come first. In the mesh case bone 5 is out of range
    /// in a one-bone skeleton, and 1e999 is valid JSON syntax but too large for a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "ghost" } ] }""", "$.bones[0].parent")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "own ancestor")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "listed before")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "ten" } ] }""", "$.bones[0].x")]
    [InlineData("""{ "bones": [ { "name": "a", "rotation": true } ] }""", "$.bones[0].rotation")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "nobody" } ] }""", "$.slots[0].bone")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "gone" } ] }""", "$.slots[0].attachment")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "zz" } ] }""", "$.slots[0].color")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": { "s": { "x": { "type": "clip" } } } } ] }""", "$.skins[0].attachments.s.x.type")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": { "s": { "m": { "type": "mesh", "uvs": [0,0], "bones": [5], "vertices": [1, 0, 0, 0, 1] } } } } ] }""", "$.skins[0].attachments.s.m.bones[0]")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "ghost": { "rotate": [] } } } } }""", "$.animations.x.bones.ghost")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "$.animations.x.bones.a.rotate[1].time")]
    [InlineData("""{ "animations": { "x": { "events": [ { "time": 0, "name": "nope" } ] } } }""", "$.animations.x.events[0].name")]
    [InlineData("""{ "bones": [ { "name": "a", "y": 1e999 } ] }""", "$.bones[0].y")]
    [InlineData("""{ "bones": [ """, "Skeleton 'bad' not loaded")]
    public void Bad_skeleton_files_are_refused_with_a_message_naming_the_path(string json, string expected)
    {
        EngineLog.ClearRecent();
        Assert.Null(SkelJsonReader.Read(json, null, 1, "bad"));
        // Single demands exactly one error, so a reader that logged follow-on errors for the same
        // file would fail here.
        var error = Assert.Single(EngineLog.recent, e => e.Kind == LogKind.Error);
        Assert.Contains(expected, error.Condition);
    }

    [Fact]
    public void Attachment_region_missing_from_the_atlas_is_refused()
    {
        EngineLog.ClearRecent();
        // An empty atlas is not the same as a null one: null skips the lookup, while an empty
        // atlas makes the first region attachment fail. The error points at path although the file
        // gives none for this attachment.
        Assert.Null(SkelJsonReader.Read(SkelFixtures.Chain, new SkelAtlas(), 1, "chain"));
        Assert.Contains(EngineLog.recent, e => e.Condition.Contains("$.skins[0].attachments.body.body.path"));
    }

    [Fact]
    public void Scale_converts_file_pixels_to_skeleton_units()
    {
        // With no scale argument the default of 0.01 applies: bone x 10 becomes 0.1, width 4
        // becomes 0.04 and attachment x 1 becomes 0.01.
        var data = SkelJsonReader.Read(SkelFixtures.Chain, null)!;
        Assert.Equal(0.1f, data.bones[1].x, 5);
        var body = (RegionAttachment)data.defaultSkin!.GetAttachment(0, "body")!;
        Assert.Equal(0.04f, body.width, 5);
        Assert.Equal(0.01f, body.x, 5);
        // The "step" event has an empty body in the file and still counts.
        Assert.Equal(2, data.events.Count);
        Assert.Equal(7, data.FindEvent("hit")!.intValue);
    }
}
