/*
 * Exercises the sound service end to end: starting and refusing sounds, volume and mute, music,
 * instance ids, late loads, sweeping and pooling, release, and use from Lua. Tests start sounds
 * through the manager, advance frames at 1/60 s and then inspect the instance, the log, the
 * backend's play count or the bundle reference counts. A refused play returns -1, otherwise the id
 * of an instance. PlayOneShot instances are swept once finished, while PlaySound instances stay
 * until removed. Preloaded clips hold one reference of their own, so a count of 1 means the
 * service holds none.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using GameEngine.Sound;
using GameEngine.Utils;

namespace Game.Tests.Host;

/// <summary>
/// The service, dispatcher and time scale are static state, and xUnit does not run the tests of one
/// collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class SoundManagerTests : SoundFixture
{
    private SoundInstance At(int id) => Mgr.GetInstance(id) ?? throw new InvalidOperationException($"no instance {id}");

    /// <summary>
    /// Looks for the engine's message in the log, because playing on a disabled source is reported
    /// there.
    /// </summary>
    private bool NoDisabledPlay => !Engine.Log.Any(e => e.Condition.Contains("cannot play a disabled audio source", StringComparison.Ordinal));

    [Fact]
    public void Nothing_plays_before_Init_and_a_missing_bundle_is_reported()
    {
        var m = Mgr;
        Assert.Equal(-1, m.PlaySound(1, 2, "click", false, 0));
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
        m.PlayBGM("bgm_a", false);
        Assert.Null(m.bgmInstance);

        Ready();
        Assert.Equal(-1, m.PlaySound(1, 2, "nothere", false, 0));
        Assert.Equal(-1, m.PlayOneShot(2, "NotHere", 0));
        Assert.Equal(-1, m.PlaySound(1, 2, null!, false, 0));
        Assert.Contains(Engine.Log, e => e.Kind == LogKind.Error && e.Condition == "音效文件不存在 nothere");
        Assert.Contains(Engine.Log, e => e.Condition == "音效文件不存在 NotHere");
        // The existence check ignores case, whereas the messages above repeat the name as the
        // caller wrote it.
        Assert.True(m.ExistsSound("CLICK"));
        Assert.Equal(0, m.liveCount);
    }

    [Fact]
    public void Init_closed_keeps_everything_silent_and_only_the_first_Init_counts()
    {
        var m = Mgr;
        m.Init(false);
        // Had this second call counted, the service would be open and the plays below would return
        // ids.
        m.Init(true);
        m.SetChannelVolume(2, 1);
        Assert.Equal(-1, m.PlaySound(1, 2, "click", false, 0));
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
        var root = SceneObject.Find("SoundManager");
        Assert.NotNull(root);
        Assert.NotNull(root!.GetComponent<Engine.Audio.AudioListener>());
    }

    [Fact]
    public void A_channel_never_set_plays_at_volume_zero()
    {
        var m = Mgr;
        // Init is called directly because Ready would set channels 1 to 3; channel 5 is left
        // untouched either way.
        m.Init(true);
        var id = m.PlaySound(1, 5, "click", false, 0);
        Assert.Equal(0f, At(id).audioSource.volume);
        Assert.True(At(id).IsPlaying());
        Assert.Equal(0f, m.GetChannelVolume(5));
        // The value 3 is clamped to 1 and reaches the sound already playing. Source volume is
        // channel times global, so 1 * 0.5 gives 0.5 next, and NaN is then ignored.
        m.SetChannelVolume(5, 3f);
        Assert.Equal(1f, At(id).audioSource.volume);
        m.SetGlobalVolume(0.5f);
        Assert.Equal(0.5f, At(id).audioSource.volume);
        m.SetGlobalVolume(float.NaN);
        Assert.Equal(0.5f, m.GetGlobalVolume());
    }

    /// <summary>
    /// A loop is started muted so that it can be heard after unmuting, while a single play on a
    /// muted channel is refused with -1.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_muted_channel_starts_only_looping_sounds_muted(bool loop, bool plays)
    {
        var m = Ready();
        m.SetChannelMute(2, true);
        var id = m.PlaySound(1, 2, "click", loop, 0);
        Assert.Equal(plays, id > 0);
        if (plays)
        {
            Assert.True(At(id).audioSource.mute);
            Frames(60); // well past the clip's 0.25 s: a loop goes on
            Assert.True(At(id).IsPlaying());
        }
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
    }

    [Fact]
    public void One_shots_are_limited_per_source_by_count_and_by_real_time()
    {
        var m = Ready();
        Assert.Equal(1, m.PlayOneShot(2, "click", 0));
        // The same source is refused 3 frames (0.05 s) after its last start and accepted after 7
        // frames (about 0.117 s), so the minimum gap lies between those two.
        Frames(3); // 0.05 s
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
        Assert.Equal(2, m.PlayOneShot(2, "boom", 0)); // another source is not limited
        Frames(4);
        Assert.Equal(3, m.PlayOneShot(2, "click", 0));
        Frames(7);
        Assert.Equal(4, m.PlayOneShot(2, "click", 0));
        // 21 frames (0.35 s) have passed: the first click has ended, but the half-second sweep has
        // not run. Instances 1, 3 and 4 still count, so the refusal below comes from the count and
        // not from the gap.
        Frames(7);
        // Three instances of "click" are in the table, finished ones included until the sweep.
        Assert.False(At(1).IsPlaying());
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
    }

    [Fact]
    public void Without_a_running_dispatcher_the_real_time_stands_and_a_second_one_shot_is_refused()
    {
        var m = Ready();
        // The dispatcher takes the time snapshot the gap is measured with. While it is off, 30
        // frames add nothing to that time, and one frame after it is back the gap has passed.
        UpdateBindMgr.instance!.SetEnabled(false);
        Assert.Equal(1, m.PlayOneShot(2, "click", 0));
        Frames(30);
        Assert.Equal(-1, m.PlayOneShot(2, "click", 0));
        UpdateBindMgr.instance.SetEnabled(true);
        Frames(1);
        Assert.Equal(2, m.PlayOneShot(2, "click", 0));
    }

    [Fact]
    public void Thirty_two_live_instances_refuse_more_effects_but_not_the_music()
    {
        var m = Ready();
        for (var i = 0; i < SoundManager.MAX_INSTANCES; i++) Assert.True(m.PlaySound(0, 2, "click", true, 0) > 0);
        Assert.Equal(-1, m.PlaySound(0, 2, "click", true, 0));
        // Lets the one-shot gap pass, so the refusal below can be put down to the full table.
        Frames(7);
        Assert.Equal(-1, m.PlayOneShot(2, "boom", 0));
        m.PlayBGM("bgm_a", false);
        Assert.NotNull(m.bgmInstance);
        Assert.True(m.bgmInstance!.IsPlaying());
        // Music has id 0 and skips the limit, yet it is included in liveCount, hence the extra
        // one.
        Assert.Equal(0, m.bgmInstance.id);
        Assert.Equal(SoundManager.MAX_INSTANCES + 1, m.liveCount);
    }

    [Fact]
    public void Ids_fill_the_smallest_gap_and_a_fixed_id_wins_over_the_passed_one()
    {
        var m = Ready();
        Assert.Equal(1, m.PlaySound(0, 2, "click", true, 0));
        Assert.Equal(2, m.PlaySound(0, 2, "boom", true, 0));
        // A passed id that is not in the table is not honoured: 5 yields 3, the smallest free id.
        Assert.Equal(3, m.PlaySound(5, 2, "click", true, 0));
        Assert.Equal(2, m.PlaySound(2, 3, "click", true, 0)); // id in the table: that instance is used
        Assert.Equal(3, At(2).channel);

        m.SetFixedSoundId("boom", 7);
        Assert.True(m.IsFixedSound("boom"));
        // The fixed id replaces both passed ids, 1 and 3, and the second play reuses instance 7.
        // The table then holds 1, 2, 3 and 7.
        Assert.Equal(7, m.PlaySound(1, 2, "boom", false, 0));
        Assert.Equal(7, m.PlaySound(3, 2, "boom", false, 0));
        Assert.Equal(4, m.liveCount);
    }

    [Fact]
    public void A_fixed_id_below_one_gives_ordinary_ids_that_stay_in_the_table()
    {
        var m = Ready();
        // A fixed id below one is not used as an id, so the two plays get 1 and 2. They still have
        // to be removed by hand before a sweep takes them.
        m.SetFixedSoundId("click", -2);
        Assert.Equal(1, m.PlaySound(0, 2, "click", false, 0));
        Assert.Equal(2, m.PlaySound(0, 2, "click", false, 0));
        Assert.Equal(2, m.liveCount);
        m.RemoveSound(1);
        m.RemoveSound(2);
        // 31 frames are about 0.517 s, just past the half-second sweep interval.
        Frames(31);
        Assert.Equal(0, m.liveCount);
        Assert.Equal(2, m.pooledCount);
    }

    [Fact]
    public void Music_keeps_its_state_for_the_same_name_and_force_restarts_it()
    {
        var m = Ready();
        m.PlayBGM("bgm_a", false);
        var bgm = m.bgmInstance!;
        Frames(30);
        m.PauseBGM();
        // Asking for the current music again does not resume it, so a pause survives repeated
        // requests.
        m.PlayBGM("bgm_a", false);
        Assert.False(bgm.IsPlaying());
        Assert.True(bgm.paused);

        var plays = Audio.playCount;
        m.PlayBGM("bgm_a", true);
        Assert.True(bgm.IsPlaying());
        Assert.Equal(0f, bgm.audioSource.time);
        Assert.Equal(plays + 1, Audio.playCount);

        m.PlayBGM("bgm_b", false);
        Assert.Same(bgm, m.bgmInstance);
        Assert.Equal("bgm_b", bgm.src);
        // One reference is the preload's and one the music's; switching tracks has released the
        // old clip.
        Assert.Equal(1, Refs("bgm_b") - 1);
        Assert.Equal(1, Refs("bgm_a")); // the preload's reference only

        m.StopBGM();
        Assert.False(bgm.IsPlaying());
        // After a stop, unlike after a pause, the same name without force starts playing again.
        m.PlayBGM("bgm_b", false);
        Assert.True(bgm.IsPlaying());
    }

    [Fact]
    public void Channel_one_volume_and_the_global_mute_follow_their_own_rules_for_the_music()
    {
        var m = Ready();
        m.PlayBGM("bgm_a", false);
        var effect = At(m.PlaySound(0, 1, "click", true, 0));
        var other = At(m.PlaySound(0, 2, "boom", true, 0));

        m.SetChannelVolume(1, 0.25f);
        Assert.Equal(0.25f, m.bgmInstance!.audioSource.volume);
        Assert.Equal(1f, effect.audioSource.volume); // effects on channel 1 keep theirs until played again

        // The global mute reaches the effects that exist now. It skips the music, and a sound
        // started afterwards is not muted.
        m.SetGlobalMute(true);
        Assert.False(m.bgmInstance.audioSource.mute);
        Assert.True(effect.audioSource.mute);
        Assert.True(other.audioSource.mute);
        var later = At(m.PlaySound(0, 2, "click", false, 0));
        Assert.False(later.audioSource.mute);

        m.SetChannelMute(1, true);
        Assert.True(m.bgmInstance.audioSource.mute);
        Assert.True(m.GetChannelMute(1));
        // Unmuting the channel also clears the mute that the global call put on this source.
        m.SetChannelMute(2, false);
        Assert.False(other.audioSource.mute);
    }

    [Fact]
    public void Finished_effects_are_swept_every_half_second_of_scaled_time_and_pooled()
    {
        var m = Ready();
        var id = m.PlayOneShot(2, "click", 0);
        var instance = At(id);
        // 120 frames are 2 s of real time, far beyond the 0.25 s clip, so the instance survives
        // because the sweep timer follows scaled time.
        global::Engine.Core.Time.timeScale = 0;
        Frames(120);
        Assert.Same(instance, Mgr.GetInstance(id)); // no sweep while scaled time stands
        global::Engine.Core.Time.timeScale = 1;
        Frames(31);
        Assert.Null(Mgr.GetInstance(id));
        Assert.Equal(1, m.pooledCount);
        Assert.Equal(0, m.liveCount);
        Assert.False(instance.gameObject.activeSelf);
        Assert.Equal(1, Refs("click"));

        // The freed id 1 is given out again, and the same pooled object is reactivated with
        // another clip.
        Assert.Equal(1, m.PlayOneShot(2, "boom", 0));
        Assert.Same(instance, At(1));
        Assert.True(instance.gameObject.activeSelf);
        Assert.Equal(0, m.pooledCount);
    }

    [Fact]
    public void Held_sounds_stay_until_removed_and_a_stopped_one_gives_its_bundle_back()
    {
        var m = Ready();
        var id = m.PlaySound(0, 2, "click", false, 0);
        Assert.Equal(2, Refs("click"));
        m.PauseSound(id);
        Assert.False(At(id).IsPlaying());
        Frames(60);
        Assert.NotNull(Mgr.GetInstance(id));
        // Playing the held id again reuses its instance, which also ends the pause.
        Assert.Equal(id, m.PlaySound(id, 2, "click", false, 0));
        Assert.True(At(id).IsPlaying()); // the same source plays again from the start
        // Stopping returns the bundle reference but keeps the table entry; it takes RemoveSound to
        // let the sweep collect it.
        m.StopSound(id);
        Assert.Equal(1, Refs("click"));
        Frames(31);
        Assert.NotNull(Mgr.GetInstance(id));
        m.RemoveSound(id);
        Frames(31);
        Assert.Null(Mgr.GetInstance(id));
    }

    [Fact]
    public void Playing_a_removed_id_again_before_the_sweep_plays_on_an_active_object()
    {
        var m = Ready();
        m.SetFixedSoundId("click", 3);
        Assert.Equal(3, m.PlaySound(0, 2, "click", false, 0));
        // Removal deactivates the object at once, but its entry stays until the sweep. The next
        // play finds that entry and has to reactivate the object before starting its source.
        m.RemoveSound(3);
        Assert.False(At(3).gameObject.activeSelf);
        Assert.Equal(3, m.PlaySound(0, 2, "click", false, 0));
        Assert.True(At(3).gameObject.activeSelf);
        Assert.True(At(3).IsPlaying());
        Frames(31);
        Assert.NotNull(Mgr.GetInstance(3)); // held again, so the sweep keeps it
        Assert.True(NoDisabledPlay);
    }

    [Fact]
    public void A_delay_counts_down_on_scaled_time()
    {
        var m = Ready();
        var plays = Audio.playCount;
        var s = At(m.PlayOneShot(2, "click", 0.2f));
        // The 0.2 s delay is 12 frames: after 6 the source is silent, after 13 it has started.
        // NeedRecycle stays false meanwhile, or the sweep could take a sound that has not yet
        // begun.
        Frames(6);
        Assert.False(s.audioSource.isPlaying);
        Assert.False(s.NeedRecycle());
        Frames(7);
        Assert.True(s.audioSource.isPlaying);
        Assert.Equal(plays + 1, Audio.playCount);
    }

    [Theory]
    [InlineData("download fails")]
    [InlineData("clip is not audio")]
    public void A_first_load_plays_when_it_arrives_and_a_failed_one_leaves_a_silent_swept_instance(string failure)
    {
        var m = Ready();
        var late = At(m.PlayOneShot(2, "late", 0));
        var path = SoundManager.BundlePath("late");
        FramesUntil(() => Fetch.IsPending(path));
        Assert.False(late.IsPlaying());
        Assert.False(late.NeedRecycle()); // a pending load is not swept
        // This clip lasts 1 s, so it is still playing when the check after the load runs.
        Fetch.Succeed(path, SoundBundle("late", 1f));
        FramesUntil(() => late.loaded);
        Assert.True(late.IsPlaying());

        var broken = m.PlayOneShot(2, "broken", 0);
        var brokenPath = SoundManager.BundlePath("broken");
        FramesUntil(() => Fetch.IsPending(brokenPath));
        if (failure == "download fails") Fetch.Fail(brokenPath);
        else
        {
            // Here the download succeeds and the failure comes from eight bytes that are not a WAV
            // clip. Both failures must end in the same state.
            var w = new BundleWriter(brokenPath);
            w.AddAsset("broken", "audio", null, [1, 2, 3, 4, 5, 6, 7, 8], "wav");
            Fetch.Succeed(brokenPath, Bundle.LoadFromMemory(w.Build())!);
        }
        // A cleared src marks the failed load; from then on the instance is no longer pending and
        // can be swept.
        FramesUntil(() => At(broken).src == null);
        Assert.True(LoggedContains("[SoundInstance] sound sound/broken.assetbundle load failed."));
        Assert.True(Refs("broken") <= 0);
        Frames(31);
        Assert.Null(Mgr.GetInstance(broken));
    }

    [Fact]
    public void A_different_source_on_a_loading_instance_cancels_the_pending_load()
    {
        var m = Ready();
        var id = m.PlaySound(0, 2, "late", false, 0);
        var path = SoundManager.BundlePath("late");
        FramesUntil(() => Fetch.IsPending(path));
        Assert.Equal(id, m.PlaySound(id, 2, "click", false, 0));
        Assert.True(At(id).IsPlaying());
        // The abandoned download still completes. It must neither replace the click now playing
        // nor leave a reference behind.
        Fetch.Succeed(path, SoundBundle("late", 1f));
        Frames(10);
        Assert.Equal("click", At(id).src);
        Assert.True(Refs("late") <= 0);
    }

    [Fact]
    public void Dispose_and_Release_stop_everything_and_a_fresh_service_reuses_the_root()
    {
        var m = Ready();
        m.PlayBGM("bgm_a", false);
        var s = At(m.PlaySound(0, 2, "click", true, 0));
        var root = SceneObject.Find("SoundManager");
        SoundManager.Release();
        Assert.False(s.gameObject.activeSelf);
        Assert.False(m.bgmInstance is { } b && b.IsPlaying());
        Assert.Equal(1, Refs("click"));
        Assert.Equal(1, Refs("bgm_a"));
        // A reference kept from before the release refuses to play instead of reviving the old
        // service.
        Assert.Equal(-1, m.PlaySound(0, 2, "click", true, 0));

        var fresh = Ready();
        Assert.NotSame(m, fresh);
        Assert.Same(root, SceneObject.Find("SoundManager"));
        Assert.Equal(1, fresh.PlaySound(0, 2, "click", true, 0));
    }

    [Fact]
    public void Lua_drives_the_service_and_bad_arguments_give_a_log_line_and_a_default()
    {
        using var lua = global::Engine.Lua.LuaHost.Create();
        Assert.True(SoundManager.RegisterLua(lua.Exports));
        var button = new SceneObject("luabutton").AddComponent<GameEngine.UI.UButton>();
        lua.Interpreter["button"] = button.sceneObject;
        var r = lua.DoString("""
            local sm = SoundManager.Instance
            sm:Init(true)
            sm:SetChannelVolume(2, 1)
            sm:SetFixedSoundId("click", 4)
            local a = sm:PlaySound(0, 2, "click", false, 0)
            local b = sm:PlayOneShot(2, "boom", 0)
            local c = sm:PlaySound(0, 2, nil, false, 0)
            SoundManager.BindButtonSound(nil, 2, "click")
            SoundManager.BindButtonSound(button, 2, "click")
            return a, b, c, sm:GetChannelVolume(2), sm:IsFixedSound("click"), GameEngine.Sound.SoundManager.Instance == sm
            """);
        // Lua integers arrive as long and other numbers as double. Click gets its fixed id 4, boom
        // the smallest free id 1, and the nil name -1. Reaching the return at all shows that
        // binding a nil button raised no error.
        Assert.Equal(new object?[] { 4L, 1L, -1L, 1.0, true, true }, r);
        Assert.NotNull(button.GetComponent<UISoundBinder>());
        // The nil name is logged as an empty one, so the message ends right after the space.
        Assert.Contains(Engine.Log, e => e.Condition == "音效文件不存在 ");
        Assert.Throws<NLua.Exceptions.LuaScriptException>(() => { lua.DoString("SoundManager.LateUpdate(1)"); });
        lua.DoString("SoundManager.Release()");
        Assert.False(SoundManager.ExistsInstance);
    }
}
