/*
 * Covers the vein tree's opening rules, the lock effects shown on its lines, the timed opening of
 * shader slots and the two forms of vein settings. Trees are built in code, node flags are set by
 * hand, and a refresh call then turns them into entries in Effects. The timing test moves Clock
 * and calls Update itself, so progress depends only on those steps. Shader keywords and global
 * colour arrays are shared static state, which the settings tests set before reading.
 */
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;
using Plugins.Event;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class VeinTests : WorldFixture
{
    private static LingMaiTextureHelper Tex => LingMaiTextureHelper.instance;

    private static float Z(int slot) => Tex.lingMaiSettingsArr[slot].z;

    [Fact]
    public void Parent_cycles_end_and_an_all_open_cycle_counts_as_open()
    {
        // Nodes 1 and 2 are each other's parent, 3 is its own parent, and 4 names a parent that is
        // not in the tree.
        var tree = WorldData.Tree(WorldData.Node(1, 2), WorldData.Node(2, 1), WorldData.Node(3, 3), WorldData.Node(4, 99));
        Assert.False(tree.CheckNodeIsRealActive(tree.GetNode(1)!));
        // The list starts with the node asked about and stops when the walk comes back to a node
        // already listed.
        Assert.Equal([1, 2], tree.GetUnActiveParentNodeIDList(1)!.Select(n => n.Id));
        Assert.Equal([3], tree.GetUnActiveParentNodeIDList(3)!.Select(n => n.Id));
        tree.GetNode(1)!.isActive = tree.GetNode(2)!.isActive = tree.GetNode(3)!.isActive = true;
        Assert.True(tree.CheckNodeIsRealActive(tree.GetNode(1)!));
        Assert.True(tree.CheckNodeIsRealActive(tree.GetNode(3)!));
        // A missing parent counts as a root for activity, but a closed node under it cannot be explored.
        Assert.False(tree.IsNodeCanExplore(tree.GetNode(4)!));
        tree.GetNode(4)!.isActive = true;
        Assert.True(tree.CheckNodeIsRealActive(tree.GetNode(4)!));
    }

    [Fact]
    public void Chains_open_whole_a_closed_parent_keeps_lines_locked_and_bursts_fire_once_per_opening()
    {
        var lines = WorldData.Line(2, 3, 4, 10f, 0, "block");
        var tree = WorldData.Tree(WorldData.Node(1, 0), WorldData.Node(2, 1, 1, lines), WorldData.Node(3, 2));
        var events = 0;
        EventDispatcher.GetController().AddEventListener(LingMaiLockEffect.EVENT_BOOM, (object _) => events++);
        tree.GetNode(2)!.isActive = true;
        // Node 2 is open but its parent 1 is closed, so the line stays locked and shows its
        // blocking effect.
        tree.RefreshLingMai(2, false);
        Assert.False(lines.isUnLock);
        Assert.Equal(["+block"], Effects);
        tree.GetNode(2)!.isActive = false;
        tree.ActiveNodeAndAllParents(3);
        Assert.True(tree.GetNode(3)!.isActive && tree.GetNode(2)!.isActive);
        tree.ActiveNodeAndAllParents(2);
        Assert.True(tree.GetNode(1)!.isActive);
        tree.RefreshLingMai(2, false);
        // The second refresh must add nothing: the expected list holds one burst and one residue.
        tree.RefreshLingMai(2, false);
        Assert.Equal(["+block", "-block", "+" + LingMaiLockEffect.BOOM_YELLOW, "+" + LingMaiLockEffect.RESIDUE_YELLOW], Effects);
        // Closing the map clears what the refresh remembers as shown, so the next refresh plays
        // effects again.
        tree.GetNode(2)!.HandleMapClose();
        Effects.Clear();
        // Passing true brings back the residue without the burst, unlike the false used elsewhere
        // in this test.
        tree.RefreshLingMai(2, true);
        Assert.Equal(["+" + LingMaiLockEffect.RESIDUE_YELLOW], Effects);
        // The land type on the line picks the burst colour: 5 gives the cold one, where the value
        // left by the builder gave yellow.
        foreach (var l in tree.GetAllLingMaiData()) l.landformType = 5;
        tree.GetNode(2)!.HandleMapClose();
        Effects.Clear();
        tree.RefreshLingMai(2, false);
        Assert.Contains("+" + LingMaiLockEffect.BOOM_COLD, Effects);
        // The NPC id is the second parameter, so a list with one entry answers 0 instead of
        // failing on the index.
        Assert.Equal(0, new LingMaiBaseNode { ActiveType = 1, activeParams = [3] }.GetNPCID());
    }

    [Fact]
    public void A_boss_lock_whose_listed_nodes_are_missing_or_open_is_hidden()
    {
        var boss = WorldData.Node(5, 0, 4);
        boss.attackLockEffect = new LingMaiLockEffect { EffectName = "boss" };
        // Node 8 does not exist and node 9 is closed, so 9 alone keeps the lock visible; opening
        // it hides the lock although 8 is still missing.
        boss.attack_lock_node_list = [8, 9];
        var tree = WorldData.Tree(boss, WorldData.Node(9, 0));
        tree.RefreshLingMaiAttackLockEffect(5);
        Assert.True(boss.attackLockEffect.isShow);
        tree.GetNode(9)!.isActive = true;
        tree.RefreshLingMaiAttackLockEffect(5);
        Assert.False(boss.attackLockEffect.isShow);
        Assert.Equal(["+boss", "-boss"], Effects);
    }

    [Fact]
    public void Openings_run_at_the_flow_speed_and_an_immediate_lock_wins_over_a_running_opening()
    {
        // With y at 30, z reaches 0.5 after one second, which is 15 units per second. At 2.5
        // seconds that would be 37.5 / 30 = 1.25, and z is held at 1.
        Tex.lingMaiSettingsArr[3] = new Vector4(7, 30, 0, 0);
        Tex.StartPerformLingMaiUnlock(3);
        Clock = 1f;
        Tex.Update();
        Assert.Equal(0.5f, Z(3), 3);
        Clock = 2.5f;
        Tex.Update();
        Assert.Equal(1f, Z(3));
        // A further Update is run before the progress entry is expected to be gone.
        Tex.Update();
        Assert.Empty(Tex.lingMaiProgressDict);

        // A lock before the timer moved the value away from 0 still stops the opening.
        Clock = 10f;
        Tex.lingMaiSettingsArr[4] = new Vector4(0, 20, 0, 0);
        Tex.StartPerformLingMaiUnlock(4);
        // The lock comes before any Update, while z is still 0, so comparing z with the target
        // alone could not tell that an opening is pending.
        Tex.SetLingMaiStatus(4, false);
        Clock = 20f;
        Tex.Update();
        Tex.Update();
        Assert.Equal(0f, Z(4));

        // A lock and a new opening in the same frame leave the slot opening.
        Tex.SetLingMaiStatus(3, false);
        Tex.StartPerformLingMaiUnlock(3);
        Clock = 21f;
        Tex.Update();
        Clock = 40f;
        Tex.Update();
        Assert.Equal(1f, Z(3));

        // A y of 0 leaves no distance to travel, so z is 1 straight after the call, without an
        // Update.
        Tex.lingMaiSettingsArr[5] = new Vector4(0, 0, 0, 0);
        Tex.StartPerformLingMaiUnlock(5);
        Assert.Equal(1f, Z(5));
        // Slot 32 is refused with a log line and no exception.
        Tex.StartPerformLingMaiUnlock(32);
        Assert.True(LoggedContains("StartLingMaiProgress lineId不合法：32"));
    }

    [Fact]
    public void The_keyword_waits_for_both_masks_and_colours_outside_the_tables_are_white()
    {
        // The keyword is global, so it is cleared first; a value left by another test would spoil
        // the first assertion.
        Shader.DisableKeyword(LingMaiTextureHelper.lingMaiShaderGlobalKeyword);
        Tex.LuaEnableLingMaiKeyWord(true);
        Assert.False(Shader.IsKeywordEnabled(LingMaiTextureHelper.lingMaiShaderGlobalKeyword));
        Tex.lingMaiMaskExTexLoaded = true;
        Tex.TryEnableLingMaiKeyWord();
        Assert.False(Shader.IsKeywordEnabled(LingMaiTextureHelper.lingMaiShaderGlobalKeyword));
        Tex.lingMaiA8TexLoaded = true;
        Tex.TryEnableLingMaiKeyWord();
        Assert.True(Shader.IsKeywordEnabled(LingMaiTextureHelper.lingMaiShaderGlobalKeyword));
        Tex.LuaEnableLingMaiKeyWord(false);
        Assert.False(Shader.IsKeywordEnabled(LingMaiTextureHelper.lingMaiShaderGlobalKeyword));

        var settings = LingMaiSettingsNew.Parse("""{"settingsArr":[{"lingMaiType":1,"speed":0,"color_arr":[[1,0,0,1]]}]}"""u8.ToArray())!;
        settings.Init();
        // A speed of 0 in the data is read as the default of 15.
        Assert.Equal(15f, settings.GetLingMaiSettingFlowSpeed(1));
        // The colour table has one entry, so land type 3 falls outside it and yields white.
        settings.SetLingMaiLandTypeColors(3);
        Assert.Equal([Vector4.one], Shader.globals.GetVectorArray("_LingMaiColors")!);
        Assert.Null(LingMaiSettingsNew.Parse("{"u8.ToArray()));
        // A tiling with one number is refused with a log line, as in the older form, instead of escaping.
        Assert.Null(LingMaiSettingsNew.Parse("""{"settingsArr":[{"lingMaiType":1,"tiling":[2]}]}"""u8.ToArray()));
    }
    [Fact]
    public void The_older_settings_asset_reads_its_nine_colour_pairs_and_falls_back_to_the_first_for_an_unknown_land_type()
    {
        var settings = LingMaiSettings.Parse("""
            {"settingsArr":[{"lingMaiType":2,"tiling":[2,3],"speed":4,
              "color":[1,0,0,1],"headColor":[0,1,0,1],"color3":[0,0,1,1],"headColor3":[1,1,0,1],"color9":[0.5,0.5,0.5,1],"headColor9":[0,0,0,1]}]}
            """u8.ToArray())!;
        settings.Init();
        // Init publishes the first colour pair before a land type has been chosen.
        Assert.Equal([new Vector4(1, 0, 0, 1)], Shader.globals.GetVectorArray("_LingMaiColors")!);
        Assert.Equal([new Vector4(0, 1, 0, 1)], Shader.globals.GetVectorArray("_LingMaiColors_Head")!);
        Assert.Equal(4f, settings.GetLingMaiSettingFlowSpeed(2));
        Assert.Equal(15f, settings.GetLingMaiSettingFlowSpeed(7));
        settings.GetLingMaiSettingTilingAndOffset(2, out var tiling, out _);
        Assert.Equal(new Vector2(2, 3), tiling);
        // Land types count from 0 while the field names count from 1: 2 reads color3 and 8 reads
        // color9. 9 has no pair, so it takes the first one and is logged.
        foreach (var (land, color, head) in new[] { (2, new Vector4(0, 0, 1, 1), new Vector4(1, 1, 0, 1)), (8, new Vector4(0.5f, 0.5f, 0.5f, 1), new Vector4(0, 0, 0, 1)), (9, new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1)) })
        {
            settings.SetLingMaiLandTypeColors(land);
            Assert.Equal([color], Shader.globals.GetVectorArray("_LingMaiColors")!);
            Assert.Equal([head], Shader.globals.GetVectorArray("_LingMaiColors_Head")!);
        }
        Assert.True(LoggedContains("未实现的地貌类型：9"));
        Assert.Null(LingMaiSettings.Parse("{"u8.ToArray()));
    }
}
