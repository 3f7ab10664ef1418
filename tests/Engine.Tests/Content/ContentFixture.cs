/*
 * Writes a complete content project to a uniquely named temporary folder, so that a test can build
 * it at once or first break a chosen piece of it. The constructor puts sources under root/src;
 * Write, Delete and the two Edit methods then change them, and this has to happen before the build
 * reads them. Builds are meant to go to Output folders, which sit beside src and so are not read
 * as sources. Dispose removes the whole tree.
 */
using System.Text.Json.Nodes;
using Content.Build;

namespace Engine.Tests.Content;

/// <summary>A small, valid content source folder in a temporary directory; tests change pieces of it.</summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>The steps every fixture build runs: the test stand-in for the game's word-list cipher.</summary>
    public static readonly IReadOnlyList<Action<ContentBuild>> steps = [b => b.wordListCipher = TestWordListCipher.Encrypt];

    public ContentFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "content-fixture-" + Guid.NewGuid().ToString("N"));
        source = Path.Combine(root, "src");
        Write("project.json", """
            {
              "appId": "com.test.client",
              "version": "1.2.3",
              "themePack": "slg",
              "cdnSuffix": "res_t",
              "wordListSecret": "fixture-secret",
              "lua": { "bundles": [
                { "path": "luares/luadata_extra.assetbundle", "modules": ["lib/*"] },
                { "path": "luares/luadata_base.assetbundle", "modules": ["*"] } ] },
              "package": {
                "bundles": ["luares/protodata.assetbundle", "luares/luadata_extra.assetbundle"],
                "stale": "luares/luadata_extra.assetbundle" }
            }
            """);
        Write("configs.template.json", """
            {
              "centerServer": "http://127.0.0.1:9/center",
              "versions": {
                "Default": { "resVer": "1", "cdn": "res_t", "review": "false" },
                "1.2.3": { "base": "Default", "resVer": "7" }
              },
              "minGameVersion": "1.0.0",
              "forceUpdateUrl": "http://127.0.0.1:9/update"
            }
            """);
        // The CRLF is deliberate: the Lua test expects the built chunk to end in a bare line feed.
        Write("lua/Main.lua", "function Main() print('main') end\r\n");
        Write("lua/lib/Util.lua", "return { answer = 42 }\n");
        Write("proto/login.proto", "message Login { string name = 1; }\n");
        Write("proto/chat.proto", "message Chat { string text = 1; }\n");
        Write("words/black-words.txt", "bad\nworse\n");
        Write("words/patterns.txt", "\\d{6,}\n");
    }

    public string root { get; }

    /// <summary>The content source folder (holds project.json).</summary>
    public string source { get; }

    /// <summary>A fresh output folder path under the fixture root.</summary>
    public string Output(string name) => Path.Combine(root, name);

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so the same call adds a source
    /// or overwrites a default one.
    /// </summary>
    public void Write(string relative, string text)
    {
        var file = Path.Combine(source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(source, relative));

    /// <summary>Changes project.json through its JSON tree.</summary>
    public void EditProject(Action<JsonObject> edit) => EditJson("project.json", edit);

    public void EditConfigs(Action<JsonObject> edit) => EditJson("configs.template.json", edit);

    /// <summary>
    /// The edit changes the parsed tree in place, and the whole tree is then written back, so the
    /// original layout of the file is lost but its values stay.
    /// </summary>
    private void EditJson(string relative, Action<JsonObject> edit)
    {
        var file = Path.Combine(source, relative);
        var doc = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(doc);
        File.WriteAllText(file, doc.ToJsonString());
    }

    public void Dispose()
    {
        // An IOException, for example from a file still held open, leaves the folder behind
        // instead of failing a test that has passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
