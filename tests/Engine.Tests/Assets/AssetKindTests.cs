/*
 * Checks how bundled assets become live objects: data assets, templates and byte assets are
 * written with BundleWriter, opened from memory and loaded by name. The constructor creates a
 * headless engine, installs the asset system on it and registers this assembly's types, and a
 * bundle can be opened only after that. References between assets, copying, the release of unused
 * assets and closing at engine shutdown are checked on the loaded objects. Failed loads are judged
 * by a null result together with the messages caught in the log. The small types at the end are
 * the targets that payloads name by their full type names.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Assets
{
    using Engine.Tests.Assets.KindFixtures;
    using Assets = Engine.Assets.Assets;

    /// <summary>
    /// Tests in one collection do not run in parallel. That matters here because the installed
    /// engine, the type registry and the list of open bundles are static.
    /// </summary>
    [Collection("Engine")]
    public sealed class AssetKindTests : IDisposable
    {
        private readonly Engine.Core.Engine _engine;
        /// <summary>
        /// A field initialiser runs before the constructor body, so messages from engine start-up
        /// are captured too.
        /// </summary>
        private readonly LogCapture _log = new();

        public AssetKindTests()
        {
            _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
            Assets.Install(_engine);
            // Payloads name their types as text, so without this the fixture types would be
            // reported as not registered.
            TypeRegistry.RegisterAssembly(typeof(AssetKindTests).Assembly);
        }

        public void Dispose()
        {
            // The engine goes first, so the log is still capturing while it shuts down.
            _engine.Dispose();
            _log.Dispose();
        }

        /// <summary>
        /// Also used for bundles that hold broken assets: opening them succeeds, and the fault
        /// shows when the asset is loaded.
        /// </summary>
        private static Bundle Open(BundleWriter w) => Bundle.LoadFromMemory(w.Build())!;

        [Fact]
        public void Data_asset_gets_its_registered_type_and_fields_with_references_resolved()
        {
            var w = new BundleWriter("settings.assetbundle");
            w.AddText("intro", "hello");
            // Keys match field names. Numbers become floats, a three-number array becomes a
            // vector, and a reference with a null bundle means the bundle that holds the asset.
            w.AddData("CharaSetting", typeof(CharaSetting).FullName!, new JsonObject
            {
                ["speed"] = 2.5,
                ["names"] = new JsonArray("a", "b"),
                ["offset"] = new JsonArray(1, 2, 3),
                ["intro"] = TemplateData.Asset(null, "intro"),
            });
            var bundle = Open(w);

            var s = bundle.LoadAsset<CharaSetting>("CharaSetting")!;
            Assert.Equal(2.5f, s.speed);
            Assert.Equal(new[] { "a", "b" }, s.names);
            Assert.Equal(new Vector3(1, 2, 3), s.offset);
            // The payload has no such key, so the value from the field initialiser must survive.
            Assert.Equal(5, s.untouched);
            // The reference and a direct load must give the same object, so an asset exists once
            // per bundle however it is reached.
            Assert.Same(bundle.LoadAsset("intro"), s.intro);
            Assert.IsAssignableFrom<DataAsset>(bundle.LoadAsset<DataAsset>("CharaSetting"));
            Assert.Empty(_log.problems);
        }

        /// <summary>
        /// Each row stops at a different check: an unknown type, a registered type that is no data
        /// asset, valid JSON of the wrong shape, and text that does not parse. The names are plain
        /// strings, so renaming a fixture type or its namespace means changing them here.
        /// </summary>
        [Theory]
        [InlineData("Nowhere.Missing", "{}", "not registered")]
        [InlineData("Engine.Tests.Assets.KindFixtures.NotData", "{}", "not a concrete data asset type")]
        [InlineData("Engine.Tests.Assets.KindFixtures.CharaSetting", "[1]", "not a JSON object")]
        [InlineData("Engine.Tests.Assets.KindFixtures.CharaSetting", "{oops", "not valid JSON")]
        public void Bad_data_assets_load_as_null_with_an_error(string type, string payload, string expected)
        {
            var w = new BundleWriter("bad.assetbundle");
            // The payload is added as raw bytes because AddData takes a JsonObject, which could
            // not express an array or broken text.
            w.AddAsset("d", "data", new JsonObject { ["type"] = type }, System.Text.Encoding.UTF8.GetBytes(payload), "json");
            Assert.Null(Open(w).LoadAsset("d"));
            Assert.True(_log.Has(LogKind.Error, expected), string.Join(" | ", _log.problems));
        }

        [Theory]
        [InlineData("template")]
        [InlineData("data")]
        [InlineData("material")]
        [InlineData("shader")]
        public void Json_payload_that_is_not_utf8_loads_as_null_with_an_error(string kind)
        {
            var json = System.Text.Encoding.UTF8.GetBytes("{\"format\":1,\"name\":\"?\"}");
            // 0xC3 opens a two-byte UTF-8 sequence, but the closing quote that follows cannot
            // continue it, so the text is invalid while the JSON around it stays intact.
            json[Array.IndexOf(json, (byte)'?')] = 0xC3;
            var w = new BundleWriter("bad.assetbundle");
            w.AddAsset("x", kind, new JsonObject { ["type"] = typeof(CharaSetting).FullName }, json, "json");

            Assert.Null(Open(w).LoadAsset("x"));
            Assert.True(_log.Has(LogKind.Error, "asset 'x' is not valid UTF-8 text"), string.Join(" | ", _log.problems));
            // The bad bytes must be reported as an ordinary error, not as a decoder exception that
            // reached the log.
            Assert.Equal(0, _log.Count(LogKind.Exception));
        }

        [Fact]
        public void Template_asset_builds_its_tree_and_resolves_local_and_cross_bundle_references()
        {
            var dep = new BundleWriter("common/strings.assetbundle");
            dep.AddText("title", "Title");
            var data = new TemplateData();
            var root = data.AddObject("LoadingView");
            root.layer = 5;
            // The three references cover another open bundle, the template's own bundle and a
            // bundle that is never opened.
            root.AddComponent(typeof(TextHolder).FullName!)
                .SetNode("text", TemplateData.Asset("common/strings.assetbundle", "title"))
                .SetNode("local", TemplateData.Asset(null, "tip"))
                .SetNode("missing", TemplateData.Asset("gone.assetbundle", "x"));
            root.AddChild("bottom");
            var w = new BundleWriter("ui/loadingview.assetbundle");
            w.AddText("tip", "Tip");
            w.AddTemplate("loadingview", data);
            // The dependency has to be open before the template is loaded, since a reference is
            // looked up among open bundles by name.
            var strings = Open(dep);
            var bundle = Open(w);

            var template = bundle.LoadAsset<Template>("loadingview")!;
            var holder = template.root.GetComponent<TextHolder>()!;
            Assert.Same(strings.LoadAsset("title"), holder.text);
            Assert.Same(bundle.LoadAsset("tip"), holder.local);
            // An unresolved reference leaves its field null and logs a warning, and the rest of
            // the template still loads.
            Assert.Null(holder.missing);
            Assert.Equal("bottom", template.root.transform.GetChild(0).sceneObject.name);
            Assert.True(_log.Has(LogKind.Warning, "'gone.assetbundle' is not open"));

            var copy = template.Instantiate();
            Assert.Equal("LoadingView(Clone)", copy.name);
            // Instantiating copies the objects and components but shares the assets they refer to.
            Assert.Same(holder.text, copy.GetComponent<TextHolder>()!.text);
        }

        [Fact]
        public void Unused_pass_keeps_assets_held_by_live_scene_objects()
        {
            var w = new BundleWriter("texts.assetbundle");
            w.AddText("held", "1");
            w.AddText("dropped", "2");
            var bundle = Open(w);
            var held = bundle.LoadAsset<BytesAsset>("held")!;
            var dropped = bundle.LoadAsset<BytesAsset>("dropped")!;
            var holder = new SceneObject("holder").AddComponent<TextHolder>();
            holder.text = held;
            // Passing false closes the bundle but leaves its loaded assets alive, so their fate is
            // left to the unused pass.
            bundle.Unload(false);

            var op = Assets.UnloadUnused();
            // The pass does its work during an engine step, so the operation is checked after one.
            _engine.Step();
            Assert.True(op.isDone);
            Assert.False(held.IsDestroyed);
            Assert.True(dropped.IsDestroyed);

            // With the component gone nothing in the scene refers to the asset. The test's own
            // local variable does not count as a use.
            EngineObject.DestroyNow(holder.sceneObject);
            Assets.UnloadUnused();
            _engine.Step();
            Assert.True(held.IsDestroyed);
        }

        [Fact]
        public void Bytes_and_data_assets_instantiate_as_independent_copies()
        {
            var w = new BundleWriter("copies.assetbundle");
            w.AddText("text", "hello");
            w.AddData("setting", typeof(CharaSetting).FullName!, new JsonObject { ["speed"] = 3, ["intro"] = TemplateData.Asset(null, "text") });
            var bundle = Open(w);
            var text = bundle.LoadAsset<BytesAsset>("text")!;
            var setting = bundle.LoadAsset<CharaSetting>("setting")!;

            var textCopy = EngineObject.Instantiate(text);
            var settingCopy = EngineObject.Instantiate(setting);
            // Changing the copy must not reach the loaded asset, which is checked to still hold 3.
            settingCopy.speed = 9;

            Assert.NotSame(text, textCopy);
            Assert.Equal("hello", textCopy.text);
            Assert.Equal("text(Clone)", textCopy.name);
            Assert.Equal(3, setting.speed);
            // The copy is shallow for asset references: it points to the loaded text, not to a
            // copy of it.
            Assert.Same(text, settingCopy.intro);
        }

        [Fact]
        public void Disposing_the_engine_closes_every_bundle()
        {
            var bundle = Open(SampleBundles.Mixed());
            var asset = bundle.LoadAsset("mixed")!;
            // The class's Dispose will dispose the engine again after this test, so a second call
            // has to be harmless.
            _engine.Dispose();
            Assert.Empty(Bundle.allLoaded);
            Assert.True(asset.IsDestroyed);
        }
    }
}

namespace Engine.Tests.Assets.KindFixtures
{
    /// <summary>
    /// Target for the data payloads. Its public fields are filled by name, and their initial values
    /// show what a missing key leaves behind.
    /// </summary>
    public sealed class CharaSetting : DataAsset
    {
        public float speed;
        public string[] names = Array.Empty<string>();
        public Vector3 offset;
        /// <summary>
        /// No payload sets this, so any value other than 5 after loading means an absent key was
        /// overwritten.
        /// </summary>
        public int untouched = 5;
        public BytesAsset? intro;
    }

    /// <summary>
    /// Registered with the assembly but not derived from DataAsset, so it gets past the lookup and
    /// fails the type check.
    /// </summary>
    public sealed class NotData : EngineObject
    {
    }

    /// <summary>
    /// Holds references to byte assets from a component, both for resolving template references and
    /// for keeping an asset in use from the scene.
    /// </summary>
    public sealed class TextHolder : Component
    {
        public BytesAsset? text;
        public BytesAsset? local;
        public BytesAsset? missing;
    }
}
