/*
 * Supplies skeleton JSON and a matching asset whose numbers the skeletal tests rely on. Chain
 * serves the bone, skin and event checks, and Load parses it, or other JSON passed in, without an
 * atlas. FourSlotAsset joins the four-slot JSON to a two-page atlas for tests of mesh building and
 * draw splitting. Expected values in the tests are worked out from these literals, so changing a
 * size, the slot order or a texType here changes results there.
 */
using Engine.Rendering;
using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>Small skeleton files shared by the skeletal tests (scale 1 so positions read as written).</summary>
internal static class SkelFixtures
{
    /// <summary>
    /// Slot order gives the indices body 0, hat 1 and cape 2 that tests pass to skins. The hat has
    /// texType 3 in red and 4 in blue, which shows which skin supplied it. The cape exists in red,
    /// but its slot names no setup attachment, so it starts empty.
    /// </summary>
    public const string Chain = """
    { "skeleton": { "name": "chain" },
      "bones": [ { "name": "root", "rotation": 90 },
                 { "name": "upper", "parent": "root", "x": 10, "scaleX": 2 },
                 { "name": "lower", "parent": "upper", "x": 5, "shearX": 45 } ],
      "slots": [ { "name": "body", "bone": "root", "attachment": "body" },
                 { "name": "hat", "bone": "upper", "attachment": "hat" },
                 { "name": "cape", "bone": "root" } ],
      "skins": [ { "name": "default", "attachments": { "body": { "body": { "x": 1, "width": 4, "height": 2 } } } },
                 { "name": "red", "attachments": { "hat": { "hat": { "width": 1, "height": 1, "texType": 3 } },
                                                   "cape": { "cape": { "width": 2, "height": 2 } } } },
                 { "name": "blue", "attachments": { "hat": { "hat": { "width": 2, "height": 2, "texType": 4 } } } } ],
      "events": { "hit": { "int": 7 }, "step": {} },
      "animations": {
        "spin": { "bones": { "root": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 10 } ] } },
                  "events": [ { "time": 0.2, "name": "hit" }, { "time": 0.8, "name": "step" } ] },
        "ten": { "bones": { "upper": { "rotate": [ { "time": 0, "value": 10 }, { "time": 1, "value": 10 } ] } } },
        "thirty": { "bones": { "upper": { "rotate": [ { "time": 0, "value": 30 }, { "time": 1, "value": 30 } ] } } },
        "curves": { "bones": { "root": { "rotate": [ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 1, "value": 10, "curve": [0.5, 0, 1, 1] }, { "time": 2, "value": 20 } ],
                                         "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 8, "y": -4 } ] } },
                    "slots": { "body": { "color": [ { "time": 0, "color": "ffffffff" }, { "time": 2, "color": "00000000" } ],
                                         "attachment": [ { "time": 1.5 } ] } } } } }
    """;

    /// <summary>
    /// A null atlas skips the region lookup, so attachments load without texture regions. The
    /// assertion makes a broken fixture fail here instead of as a null reference in the caller.
    /// </summary>
    public static SkelData Load(string json = Chain)
    {
        var data = SkelJsonReader.Read(json, null, 1f, "test");
        Assert.NotNull(data);
        return data!;
    }

    /// <summary>Four slots on one bone: a (page A), b (page A, additive), c and mesh d (page B, half alpha).</summary>
    public const string FourSlots = """
    { "bones": [ { "name": "root" } ],
      "slots": [ { "name": "a", "bone": "root", "attachment": "a" }, { "name": "b", "bone": "root", "attachment": "b", "blend": "additive" },
                 { "name": "c", "bone": "root", "attachment": "c" }, { "name": "d", "bone": "root", "attachment": "d", "color": "ffffff80" } ],
      "skins": [ { "name": "default", "attachments": {
          "a": { "a": { "x": 1, "y": 2, "width": 2, "height": 2, "texType": 2 } },
          "b": { "b": { "width": 2, "height": 2 } },
          "c": { "c": { "width": 2, "height": 2 } },
          "d": { "d": { "type": "mesh", "uvs": [0, 0, 1, 0, 0, 1], "triangles": [0, 1, 2], "vertices": [0, 0, 1, 0, 0, 1], "texType": 5 } } } } ],
      "animations": { "move": { "bones": { "root": { "translate": [ { "time": 0, "x": 0 }, { "time": 1, "x": 1 } ] } } } } }
    """;

    /// <summary>
    /// Quads a, b and c give 4 vertices and 6 indices apiece and mesh d gives 3 and 3: 15 vertices
    /// and 21 indices in all. Blend changes between a and b, page and blend between b and c, and
    /// nothing between c and d, so the runs hold 6, 6 and 9 indices.
    /// </summary>
    public static SkelDataAsset FourSlotAsset(Material pageA, Material pageB)
    {
        var atlas = new SkelAtlas();
        var a = new AtlasPage { name = "A", width = 64, height = 64, rendererObject = pageA };
        var b = new AtlasPage { name = "B", width = 64, height = 64, rendererObject = pageB };
        atlas.pages.Add(a);
        atlas.pages.Add(b);
        atlas.AddRegion(a, "a", 0, 0, 32, 32);
        atlas.AddRegion(a, "b", 32, 0, 32, 32);
        atlas.AddRegion(b, "c", 0, 0, 32, 32);
        atlas.AddRegion(b, "d", 0, 32, 32, 32);
        return new SkelDataAsset { name = "four", json = FourSlots, atlas = atlas, scale = 1 };
    }
}
