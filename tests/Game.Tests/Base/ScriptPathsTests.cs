/*
 * Runs Lua chunks against the file helpers that scripts get and checks which paths they accept.
 * The constructor makes two folders beside Root, one set as the package path and one belonging to
 * neither area, then registers the exports in a Lua host and passes both folder names in as
 * globals. A log callback collects refusals in _errors, so a case is judged by its Lua result, the
 * log and the files left on disk. Dispose removes the callback, the package path and both folders
 * before the base class cleans up.
 */
using Engine.Core;
using GameEngine;
using Plugins;
using Plugins.Base;
using Plugins.Utils;
using LuaEnv = Engine.Lua.LuaHost;

namespace Game.Tests.Base;

/// <summary>File helpers as scripts reach them: inside the data folder freely, the package folder read-only, nothing else.</summary>
public sealed class ScriptPathsTests : BaseFixture
{
    private readonly string _package;
    private readonly string _outside;
    private readonly string _oldPackage;
    /// <summary>
    /// Holds just the messages containing "refused for a script", so an empty list means no
    /// refusal, not a silent log.
    /// </summary>
    private readonly List<string> _errors = [];
    /// <summary>
    /// Kept in a field because Dispose must unregister the same delegate that was registered.
    /// </summary>
    private readonly BaseLogger.LogMsgCallback _onLog;
    private readonly LuaEnv _lua;

    public ScriptPathsTests()
    {
        // The suffix is added to the text of Root, not as a subfolder: /tmp/x gives
        // /tmp/x-package. Both siblings thus start with Root's own text, so a bare string-prefix
        // check would wrongly accept them.
        _package = Path.Combine(Root + "-package");
        _outside = Path.Combine(Root + "-outside");
        Directory.CreateDirectory(_package);
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_package, "shipped.txt"), "shipped");
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "secret");
        _oldPackage = App.packagePath;
        App.packagePath = _package;
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        // Every case logs; the logger's filter of repeated lines is off at a test level above 0.
        Global.TestLevel = 1;
        _onLog = (m, _) => { if (m.Contains("refused for a script")) _errors.Add(m); };
        BaseLogger.RegisterLogMsgCallback(_onLog);
        _lua = LuaEnv.Create();
        LuaExportList.Register(_lua);
        // The chunks join paths with '/' and cut out the last segment with '[^/]+$', which needs
        // forward slashes on Windows too.
        _lua.Interpreter["outside"] = _outside.Replace('\\', '/');
        _lua.Interpreter["package_dir"] = _package.Replace('\\', '/');
    }

    public override void Dispose()
    {
        _lua.Dispose();
        BaseLogger.UnRegisterLogMsgCallback(_onLog);
        App.packagePath = _oldPackage;
        foreach (var d in new[] { _package, _outside })
            try { Directory.Delete(d, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Takes the first returned value, so a chunk has to return something; that is why the SaveFile
    /// case ends in "return nil".
    /// </summary>
    private object? Lua(string chunk) => _lua.DoString(chunk)[0];

    /// <summary>
    /// A refusal must reach C# as null, so calls that may answer false end in "or nil". The text
    /// 'a\\0b' reaches Lua as the escape \0, which puts a NUL character inside the path.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "return FileUtils.ReadTxtFile(outside .. '/secret.txt')",
        "return FileUtils.ReadTxtFile(FileUtils.root .. '/../' .. outside:match('[^/]+$') .. '/secret.txt')",
        "return FileUtils.ReadTxtFile('../' .. outside:match('[^/]+$') .. '/secret.txt')",
        "return FileUtils.ReadBinFile('/etc/hostname')",
        "return FileUtils.IsFileExists(outside .. '/secret.txt') or nil",
        "return FileUtils.GetFilesInFolder(outside, nil, true)",
        "return FileUtils.DeleteFile(outside .. '/secret.txt') or nil",
        "return FileUtils.DeleteDir(outside, true) or nil",
        "return FileUtils.CreateTxtFile(outside .. '/new.txt', 'x') or nil",
        "return FileUtils.CreateTxtFile(package_dir .. '/shipped.txt', 'changed') or nil",
        "return FileUtils.DeleteFile(package_dir .. '/shipped.txt') or nil",
        "return FileUtils.CopyFile(outside .. '/secret.txt', 'copy.txt') or nil",
        "return FileUtils.ReadTxtFile('a\\0b')",
        "return FileUtils.ReadTxtFile('')",
        "return SerializerUtils.LoadFile(outside .. '/secret.txt')",
        "SerializerUtils.SaveFile(SerializerUtils, outside .. '/saved.bin') return nil",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_path_leaving_the_data_folders_is_refused_with_a_log_line(string chunk)
    {
        Assert.Null(Lua(chunk));
        // Exactly one line per refused call: neither a silent refusal nor a doubled message
        // passes.
        Assert.Single(_errors);
        Assert.Equal("secret", File.ReadAllText(Path.Combine(_outside, "secret.txt")));
        Assert.Equal("shipped", File.ReadAllText(Path.Combine(_package, "shipped.txt")));
        // Catches a new.txt or saved.bin that was written although the call answered nil.
        Assert.Equal(["secret.txt"], Directory.GetFiles(_outside).Select(Path.GetFileName));
    }

    [Fact]
    public void Scripts_use_the_data_folder_by_relative_and_full_paths_and_read_the_package()
    {
        Assert.Equal(true, Lua("return FileUtils.CreateTxtFile('saves/a.txt', 'one')"));
        Assert.Equal("one", Lua("return FileUtils.ReadTxtFile(FileUtils.root .. '/saves/a.txt')"));
        Assert.Equal(true, Lua("return FileUtils.CopyFile(package_dir .. '/shipped.txt', 'saves/b.txt')"));
        Assert.Equal("shipped", File.ReadAllText(Path.Combine(Root, "saves", "b.txt")));
        // Lua integers arrive as long, hence 2L. The count needs both a.txt and b.txt, so it must
        // come before the delete.
        Assert.Equal(2L, Lua("return FileUtils.GetFilesInFolder('saves', nil, true).Length"));
        Assert.Equal(true, Lua("return FileUtils.DeleteFile('saves/a.txt')"));
        Assert.Equal("shipped", Lua("return FileUtils.ReadTxtFile(package_dir .. '/shipped.txt')"));
        Assert.Equal(true, Lua("return FileUtils.root == Plugins.Utils.FileUtils.root and GameEngine.Utils.SerializerUtils.LoadFile ~= nil"));
        Assert.Empty(_errors);
        // The host keeps its full reach.
        Assert.Equal("secret", FileUtils.ReadTxtFile(Path.Combine(_outside, "secret.txt")));
    }
}
