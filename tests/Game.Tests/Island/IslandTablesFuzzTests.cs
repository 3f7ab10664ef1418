/*
 * Runs damaged copies of five valid binary tables straight through their readers, with no bundle
 * fetch in between. Samples pairs each intact table with a factory for its manager, and the test
 * builds a new manager per round, so each damaged copy is read by its own instance.
 */
using Content.Build;
using Engine.Assets;
using GameEngine.GameData;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

/// <summary>Mutated and cut copies of the sample tables: every reader logs, keeps what it read and calls back once.</summary>
[Collection("Engine")]
public sealed class IslandTablesFuzzTests : IslandFixture
{
    private static IEnumerable<(string name, Func<BaseDataMgr> make, byte[] bytes)> Samples()
    {
        yield return ("scenes", () => new PieceSceneDataMgr(), IslandTables.Scenes([(1, 7680, 5120, 512, 0f, 0f, IslandTables.AllPieceKeys(1, 3, 4))]));
        yield return ("fog", () => new BuildAreaSingleFogDataMgr(1), IslandTables.LockAreas(IslandTables.FogHead,
            [(1, 0, 0, IslandTables.Block(0, 0, 3, 3)), (2, 1, 1, IslandTables.Block(5, 5, 2, 2))]));
        yield return ("plain", () => new BuildAreaSingleDataMgr(1), IslandTables.PlainAreas([(1, 1, IslandTables.Block(0, 0, 2, 2))]));
        yield return ("configs", () => new BuildAreaSingleBuildDataMgr(1), IslandTables.Configs([(101, [(1, 0, 0, 100, 0, 0), (2, 90, 0, 100, 0, 3)])]));
        yield return ("diamonds", () => new IslandDiamondDataMgr(), IslandTables.Diamonds([("terrain", 1f, 1, 1, (0f, 0f, 0f),
            [IslandTables.Diamond("terrain_01_01", 1, 256, 0, 0, 128, 64), IslandTables.Diamond("terrain_02_01", 1, 256, 128, 0, 128, 64)])]));
    }

    [Fact]
    public void Mutated_tables_never_throw_and_always_call_back()
    {
        // The fixed seed repeats the same damage on each run, so the name and round in a failure
        // message are enough to find the case again. One generator serves all samples, so changing
        // a sample's length or place shifts the damage of those after it.
        var rnd = new Random(11);
        foreach (var (name, make, bytes) in Samples())
        {
            for (var round = 0; round < 300; round++)
            {
                var copy = (byte[])bytes.Clone();
                // Rounds 0, 3, 6 and so on cut the table to between 0 and Length - 1 bytes. The
                // others overwrite 1 + round % 5 bytes, so round 4 writes five; positions may
                // repeat.
                if (round % 3 == 0) copy = copy[..rnd.Next(0, copy.Length)];
                else
                    for (var k = 0; k < 1 + round % 5; k++) copy[rnd.Next(copy.Length)] = (byte)rnd.Next(256);
                var mgr = make();
                var calls = 0;
                // The callback is planted by reflection because initBindataCallBack is called
                // directly, with no load call to hand one over.
                typeof(BaseDataMgr).GetField("_loadcallback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                    .SetValue(mgr, (Action)(() => calls++));
                var ex = Xunit.Record.Exception(() => mgr.initBindataCallBack(new BytesAsset(copy)));
                Assert.True(ex == null, $"{name} round {round}: {ex}");
                Assert.Equal(1, calls);
            }
        }
        IslandDiamondDataMgr.Release();
    }
}
