/*
 * Checks the byte layout of vector and colour encodings, and the object blobs that SerializerUtils
 * keeps in memory and in files. Types named in a blob are resolved through the static
 * SerializerUtils.binder; the constructor swaps in TestBinder so that UBinderProbe resolves, and
 * Dispose puts a plain UBinder back. Failures are expected as null results plus log lines, which
 * the blob and file tests read with ReadLog after BaseLogger.Init.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;
using GameEngine.Utils;
using Plugins.Base;

namespace Game.Tests.Base;

/// <summary>A plain data type of the tests, made resolvable by a binder that also knows the test assembly.</summary>
public sealed class UBinderProbe
{
    public int Level { get; set; }
    public string Name { get; set; } = "";
    public List<int> Points { get; set; } = new();
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the binder and
/// the logger are static.
/// </summary>
[Collection("Engine")]
public sealed class SerializerUtilsTests : BaseFixture
{
    /// <summary>
    /// Adds a single full name and leaves the rest to the base binder, so foreign types are still
    /// refused while it is installed.
    /// </summary>
    private sealed class TestBinder : UBinder
    {
        public override Type? BindToType(string? assemblyName, string typeName) =>
            typeName == typeof(UBinderProbe).FullName ? typeof(UBinderProbe) : base.BindToType(assemblyName, typeName);
    }

    public SerializerUtilsTests() => SerializerUtils.binder = new TestBinder();

    public override void Dispose()
    {
        SerializerUtils.binder = new UBinder();
        base.Dispose();
    }

    [Fact]
    public void The_default_binder_knows_only_the_games_own_types()
    {
        // A fresh binder is needed, since SerializerUtils.binder holds the TestBinder at this
        // point.
        var binder = new UBinder();
        // The made-up assembly name shows that the type name alone is enough to resolve a game
        // type.
        Assert.Equal(typeof(GameEngine.Line.BezierCurve), binder.BindToType("any", "GameEngine.Line.BezierCurve"));
        Assert.Null(binder.BindToType(null, typeof(UBinderProbe).FullName!));
        Assert.Null(binder.BindToType(null, "System.IO.FileInfo"));
    }

    [Fact]
    public void Field_encodings_are_plain_little_endian_runs()
    {
        // Two Int32 values, low byte first: 01 00 00 00 is 1 and FE FF FF FF is 0xFFFFFFFE, which
        // is -2.
        var reader = new BinaryReader(new MemoryStream([0x01, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF]));
        Assert.Equal(new Vector2Int(1, -2), SerializerUtils.ReadVector2Int(reader));

        var ms = new MemoryStream();
        SerializerUtils.WriteColor(new BinaryWriter(ms), new Color(1, 0, 0, 0.5f));
        // Four floats in the order r, g, b, a: 1 is 0x3F800000 and is stored as 0000803F, 0.5 is
        // 0x3F000000 and is stored as 0000003F.
        Assert.Equal(Convert.FromHexString("0000803F00000000000000000000003F"), ms.ToArray());

        var a = new MemoryStream();
        var b = new MemoryStream();
        SerializerUtils.WriteVector3(new BinaryWriter(a), new Vector3(1.5f, -2, 3));
        // The writer's Write overload for Vector3 must give the same bytes as the static method,
        // so data from either can be read by both.
        new BinaryWriter(b).Write(new Vector3(1.5f, -2, 3));
        Assert.Equal(12, a.Length);
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    [Fact]
    public void Every_encoding_round_trips_and_a_short_stream_throws()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        SerializerUtils.WriteVector2Int(w, new Vector2Int(7, -8));
        SerializerUtils.WriteVector2(w, new Vector2(1.25f, 2));
        SerializerUtils.WriteVector3(w, new Vector3(3, 4, 5));
        SerializerUtils.WriteVector4(w, new Vector4(6, 7, 8, 9));
        SerializerUtils.WriteColor(w, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        w.Write(new Vector4(1, 2, 3, 4));
        w.Write(new Vector2Int(5, 6));
        // Four bytes per component, listed in write order, 84 in all. The stream carries no tags,
        // so the reads below must follow the same order.
        Assert.Equal(8 + 8 + 12 + 16 + 16 + 16 + 8, ms.Length);
        ms.Position = 0;
        var r = new BinaryReader(ms);
        Assert.Equal(new Vector2Int(7, -8), SerializerUtils.ReadVector2Int(r));
        Assert.Equal(new Vector2(1.25f, 2), SerializerUtils.ReadVector2(r));
        Assert.Equal(new Vector3(3, 4, 5), SerializerUtils.ReadVector3(r));
        Assert.Equal(new Vector4(6, 7, 8, 9), SerializerUtils.ReadVector4(r));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), SerializerUtils.ReadColor(r));
        Assert.Equal(new Vector4(1, 2, 3, 4), r.ReadVector4());
        Assert.Equal(new Vector2Int(5, 6), r.ReadVector2Int());
        // Five bytes hold one whole float and a single byte of the second, so the read breaks off
        // inside the vector.
        Assert.Throws<EndOfStreamException>(() => new BinaryReader(new MemoryStream([1, 2, 3, 4, 5])).ReadVector3());
    }

    [Fact]
    public void Blobs_round_trip_from_the_padded_buffer()
    {
        Global.TestLevel = 1;
        BaseLogger.Init();
        var value = new UBinderProbe { Level = 3, Name = "x", Points = [1, 2] };
        var bytes = SerializerUtils.BinarySerialize(value)!;
        Assert.Contains(" [I] GameEngine.Utils.SerializerUtils.BinarySerialize(): 序列化对象成功\n", ReadLog());
        Assert.True(bytes.Length > 8);
        // The blob ends in zero padding, so reading it back must stop at the end of the payload
        // and not at the end of the array.
        Assert.Equal(0, bytes[^1]);
        var back = Assert.IsType<UBinderProbe>(SerializerUtils.BinaryDerialize(bytes));
        Assert.Equal(3, back.Level);
        Assert.Equal("x", back.Name);
        Assert.Equal([1, 2], back.Points);

        Assert.Null(SerializerUtils.BinarySerialize(null));
        Assert.Contains(" [E] 空对象不可进行序列化\n", ReadLog());
        // Three bytes cannot hold even one Int32; the failure is logged and answered with null
        // instead of an exception.
        Assert.Null(SerializerUtils.BinaryDerialize([1, 2, 3]));
        Assert.Contains("-binaryDeserialize() 基于二进制反序列化失败:", ReadLog());
    }

    [Fact]
    public void Files_round_trip_and_foreign_types_are_refused()
    {
        BaseLogger.Init();
        // Nothing in this test creates the blobs folder, so saving has to work without that step.
        var path = Path.Combine(Root, "blobs", "probe.bin");
        SerializerUtils.SaveFile(new UBinderProbe { Level = 9 }, path);
        Assert.Equal(9, Assert.IsType<UBinderProbe>(SerializerUtils.LoadFile(path)).Level);
        // Comparing the whole log before and after proves that a missing file gives null without a
        // line, unlike the unreadable blob below.
        var before = ReadLog();
        Assert.Null(SerializerUtils.LoadFile(Path.Combine(Root, "missing.bin")));
        Assert.Equal(before, ReadLog());

        // A blob naming a type outside the game's code is refused on load.
        var json = "{\"type\":\"System.IO.FileInfo\",\"data\":\"/etc/passwd\"}"u8.ToArray();
        // Builds the blob by hand: an Int32 length, then that many bytes of UTF-8 JSON. The layout
        // has to be right for the load to get as far as the type check, whose message is expected
        // below.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(json.Length);
        w.Write(json);
        File.WriteAllBytes(path, ms.ToArray());
        Assert.Null(SerializerUtils.LoadFile(path));
        Assert.Contains("读取失败，指定的路径为：" + path + "；错误信息：unknown type System.IO.FileInfo", ReadLog());
        // A bare list cannot be saved as the root object; the call logs the path and returns
        // normally.
        SerializerUtils.SaveFile(new List<int>(), path);
        Assert.Contains("序列化对象失败，指定的保存路径为：" + path, ReadLog());
        SerializerUtils.SaveFile(null, path);
        Assert.Contains("空对象不可进行序列化，指定的保存路径为：" + path, ReadLog());
    }
}
