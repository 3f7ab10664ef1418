using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>Small skeleton files shared by the skeletal tests (scale 1 so positions read as written).</summary>
internal static class SkelFixtures
{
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

    public static SkelData Load(string json = Chain)
    {
        var data = SkelJsonReader.Read(json, null, 1f, "test");
        Assert.NotNull(data);
        return data!;
    }
}
