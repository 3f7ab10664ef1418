/*
 * Checks how ShaderMgr starts up from a shader bundle and a list bundle, and how it then answers
 * lookups of shaders and materials. ServeShaders builds both bundles and has to run before
 * InitShaders, which runs the start-up routine to its end and returns how often the completion
 * callback came. Lookups are judged by their result and by the warnings and errors they log.
 * ShaderMgr is static state, so it is released before and after each test.
 */
using Content.Build;
using Engine.Assets;
using Engine.Rendering;
using GameEngine.ResNS;

namespace Game.Tests.Resources;

/// <summary>The shader bundle and shader list at start-up, and lookup with its fallbacks.</summary>
[Collection("Engine")]
public sealed class ShaderMgrTests : ResAssetsFixture
{
    private const string AllShader = "shader/allshader.assetbundle";
    private const string ShaderList = "shader/shaderlist.assetbundle";
    private const int Warn = 4, Err = 8;

    public ShaderMgrTests() => ShaderMgr.Release();

    public override void Dispose()
    {
        ShaderMgr.Release();
        base.Dispose();
    }

    /// <summary>
    /// The flags are independent: withDefault decides whether the list contains the fallback
    /// shader, and withBundle set to false makes the shader bundle fail while the list is still
    /// served.
    /// </summary>
    private void ServeShaders(bool withDefault, bool withBundle = true)
    {
        var all = new BundleWriter(AllShader);
        AddShader(all, "glow", "Test/Glow");
        all.AddAsset("assets/resources/shader/test/glow.mat", "material",
            new System.Text.Json.Nodes.JsonObject { ["material"] = new System.Text.Json.Nodes.JsonObject { ["shader"] = "Test/Glow" } });
        all.AddAsset(ShaderMgr.VARIANT_NAME, "shaderVariantSet",
            new System.Text.Json.Nodes.JsonObject { ["variants"] = new System.Text.Json.Nodes.JsonArray() });
        if (withBundle) Serve(AllShader, all.Build());
        else ServeFailing(AllShader);

        var list = new BundleWriter(ShaderList);
        AddShader(list, "listed", "Test/Listed");
        if (withDefault) AddShader(list, "fog", ShaderMgr.DEFAULT_SHADER_NAME);
        // The template has to name the same assets that were added above, so the fog entry appears
        // in both or in neither.
        AddAssetListTemplate(list, "shaderlist.assetbundle", withDefault ? ["listed", "fog"] : ["listed"]);
        Serve(ShaderList, list.Build());
    }

    private int InitShaders(Action? extra = null)
    {
        var calls = 0;
        RunRoutine(ShaderMgr.Instance.InitShaders(() =>
        {
            // Counted before extra runs, so a callback that throws still counts as one call.
            calls++;
            extra?.Invoke();
        }));
        return calls;
    }

    /// <summary>
    /// Builtin/Unlit is not in the list, so the engine supplies it at the cost of one warning. An
    /// unknown name costs a second warning when the default replaces it. With no default the result
    /// is null, after one warning and two errors.
    /// </summary>
    public static TheoryData<string, bool, string?, int, int> Lookups => new()
    {
        // name, list has the default, shader found, warnings, errors
        { "Test/Listed", true, "Test/Listed", 0, 0 },
        { "Builtin/Unlit", true, "Builtin/Unlit", 1, 0 },
        { "No/Such", true, ShaderMgr.DEFAULT_SHADER_NAME, 2, 0 },
        { "No/Such", false, null, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void FindShader_goes_list_then_engine_then_default(string name, bool withDefault, string? found, int warnings, int errors)
    {
        ServeShaders(withDefault);
        Assert.Equal(1, InitShaders());
        // Start-up may log as well; clearing here leaves only what the lookup itself writes.
        Logged.Clear();

        var shader = ShaderMgr.Instance.FindShader(name);

        Assert.Equal(found, shader?.name);
        Assert.Equal((warnings, errors), (Level(Warn), Level(Err)));
    }

    /// <summary>
    /// InitShaders is not called, so there is no list or default to fall back on: a miss is logged
    /// as an error without the warnings seen after start-up.
    /// </summary>
    [Fact]
    public void Before_start_up_only_the_engine_is_asked()
    {
        Assert.Equal("Builtin/Unlit", ShaderMgr.Instance.FindShader("Builtin/Unlit")?.name);
        Assert.Equal(0, Level(Warn) + Level(Err));
        Assert.Null(ShaderMgr.Instance.FindShader("No/Such"));
        Assert.True(LoggedContains("找不到shader：No/Such"));
        Assert.Equal(0, Level(Warn));
        Assert.Null(ShaderMgr.Instance.GetMaterial("Test/Glow"));
    }

    [Fact]
    public void The_shader_bundle_stays_loaded_with_its_variants_warmed_and_its_materials_by_lower_name()
    {
        ServeShaders(true);
        InitShaders();

        var mat = ShaderMgr.Instance.GetMaterial("Test/GLOW");
        Assert.NotNull(mat);
        Assert.Equal("Test/Glow", mat!.shader.name);
        Assert.Null(ShaderMgr.Instance.GetMaterial("Test/None"));
        // Taken before the release, so the same object can be examined afterwards. Release closes
        // the bundle, destroys its materials and takes the listed shaders out of the engine's
        // lookup.
        var bundle = Bundle.allLoaded.Single(b => b.name == AllShader);
        Assert.True(bundle.LoadAsset<ShaderVariantSet>(ShaderMgr.VARIANT_NAME)!.isWarmedUp);

        ShaderMgr.Release();
        Assert.False(bundle.isOpen);
        Assert.True(mat.IsDestroyed);
        Assert.Null(Shader.Find("Test/Listed"));
    }

    [Fact]
    public void A_missing_shader_bundle_is_logged_and_the_list_still_loads_and_answers()
    {
        // The two bundles load independently: a failed shader bundle costs the materials, but the
        // listed shaders must still be found.
        ServeShaders(true, withBundle: false);

        Assert.Equal(1, InitShaders());

        Assert.True(LoggedContains("Load AllShader Error!"));
        Assert.Null(ShaderMgr.Instance.GetMaterial("Test/Glow"));
        Assert.Equal("Test/Listed", ShaderMgr.Instance.FindShader("Test/Listed")?.name);
    }

    [Fact]
    public void A_throwing_start_up_callback_is_logged_and_the_routine_ends()
    {
        ServeShaders(true);

        // That this returns at all shows the routine ended despite the exception, and the count
        // shows that the callback was not repeated.
        Assert.Equal(1, InitShaders(() => throw new InvalidOperationException("boom")));

        Assert.True(LoggedContains("ShaderManager OnShaderListLoaded onLoaded callback error boom"));
    }
}
