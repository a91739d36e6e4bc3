/*
 * Exercises the sound player against a recording backend that keeps the voices it created and the
 * clips it loaded. PlaySound starts a voice under a tag, and Step moves the player on by one tick:
 * it collects finished voices into the idle pool, advances fades and applies mute changes. Many
 * tests therefore call Step between two actions, because the effect is only visible after it. The
 * constructor sets up runtime, backend and sound root in that order, and the last test lets the
 * booted game do this work instead.
 */
using Glenspire.Engine;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Text;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVSoundTests
{
    /// <summary>
    /// The clips this backend knows, with the Sound/ prefix that PlaySound callers leave out. A
    /// name outside this list counts as missing.
    /// </summary>
    private readonly RecordingAudioBackend _audio = new(
        "Sound/UI/SE_UI_click", "Sound/BGM/A", "Sound/BGM/B", "Sound/a", "Sound/b", "Sound/c", "Sound/d", "Sound/e", "Sound/f");

    public KVSoundTests()
    {
        _ = new GameRuntime();
        KVSound.UseBackend(_audio);
        KVSound.CreateSoundRoot();
    }

    /// <summary>
    /// A repeated start within the same tick is dropped, so two identical effects do not stack.
    /// After the step the clip starts again and overlaps the first voice, which gives a count of 2.
    /// </summary>
    [Fact]
    public void SameClipStartsOncePerTick()
    {
        KVSound.PlaySound("UI/SE_UI_click", "Effect");
        KVSound.PlaySound("UI/SE_UI_click", "Effect");
        Assert.Single(_audio.Voices);
        Assert.Equal(1, KVSound.PlayingCount("Effect"));

        KVSound.Step(KVSound.SoundTick);
        KVSound.PlaySound("UI/SE_UI_click", "Effect");
        Assert.Equal(2, KVSound.PlayingCount("Effect"));
    }

    /// <summary>
    /// The sixth clip is dropped; it neither replaces an older voice nor waits for a free place.
    /// The limit is counted per tag, so the same clip starts under another tag.
    /// </summary>
    [Fact]
    public void AtMostFiveSoundsPlayPerTag()
    {
        foreach (var clip in new[] { "a", "b", "c", "d", "e", "f" })
        {
            KVSound.PlaySound(clip, "Skill");
        }

        Assert.Equal(5, KVSound.PlayingCount("Skill"));
        Assert.Empty(_audio.Of("f"));

        KVSound.PlaySound("f", "Other");
        Assert.Equal(1, KVSound.PlayingCount("Other"));
    }

    [Fact]
    public void EffectsPlayAtHalfVolumeAndOtherTagsAtFull()
    {
        KVSound.PlaySound("a", "Effect");
        KVSound.PlaySound("b", "Boosting", loop: true);
        Assert.Equal(0.5f, _audio.Of("a")[0].Volume);
        Assert.Equal(1f, _audio.Of("b")[0].Volume);
        Assert.True(_audio.Of("b")[0].Loop);
    }

    [Fact]
    public void UniqueMusicKeepsTheSameClipAndFadesOtherMusicOverAboutASecond()
    {
        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true, reset: false);
        // Without this step the once-per-tick rule alone would drop the second call, and the test
        // would not show that the playing clip was kept.
        KVSound.Step(KVSound.SoundTick);
        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true, reset: false);
        var first = Assert.Single(_audio.Voices);
        Assert.Equal(1, first.Plays);

        KVSound.PlaySound("BGM/B", "BGM", loop: true, unique: true, reset: false);
        // A fading voice no longer counts as playing under its tag, although it can still be
        // heard.
        Assert.Equal(1, KVSound.PlayingCount("BGM"));
        Assert.Equal(1, KVSound.FadingCount);
        Assert.True(_audio.Of("BGM/B")[0].IsPlaying);

        // Each tick takes a fifth of the volume: 1 falls to 0.2 after four ticks, and the fifth
        // stops the voice and moves it to the idle pool.
        for (var tick = 0; tick < 4; tick++)
        {
            KVSound.Step(KVSound.SoundTick);
            Assert.True(first.IsPlaying);
        }

        Assert.Equal(0.2f, first.Volume, 3);
        KVSound.Step(KVSound.SoundTick);
        Assert.False(first.IsPlaying);
        Assert.Equal(0, KVSound.FadingCount);
        Assert.Equal(1, KVSound.IdleCount);
    }

    /// <summary>
    /// The old voice is still fading and so cannot be reused, which is why the restart needs a
    /// second one.
    /// </summary>
    [Fact]
    public void UniqueWithResetRestartsTheClipOnAnotherSource()
    {
        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true, reset: true);
        KVSound.Step(KVSound.SoundTick);
        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true, reset: true);

        var voices = _audio.Of("BGM/A");
        Assert.Equal(2, voices.Count);
        Assert.Equal(1, KVSound.FadingCount);
        Assert.True(voices[1].IsPlaying);
        Assert.Equal(1, voices[1].Plays);
    }

    /// <summary>
    /// The second call ends the first sound before the once-per-tick rule refuses the new start.
    /// The sound does not loop, so it ends at once without a fade.
    /// </summary>
    [Fact]
    public void TwoResetsInOneTickEndTheFirstSoundAndStartNothing()
    {
        KVSound.PlaySound("a", "Voice", unique: true, reset: true);
        KVSound.PlaySound("a", "Voice", unique: true, reset: true);

        var voice = Assert.Single(_audio.Voices);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, KVSound.PlayingCount("Voice"));
    }

    [Fact]
    public void MutedEffectsDoNotStartWhileMutedMusicStartsSilentAndIsHeardAfterTheNextTick()
    {
        KVSound.SetMute("Effect", true);
        KVSound.SetMute("BGM", true);
        KVSound.PlaySound("a", "Effect");
        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true);
        KVSound.PlaySound("b", "Weather", loop: true, unique: true);

        Assert.Empty(_audio.Of("a"));
        Assert.True(_audio.Of("BGM/A")[0].Mute);
        Assert.True(_audio.Of("b")[0].Mute);
        Assert.True(KVSound.IsMuteTag("Weather"));
        Assert.False(KVSound.IsMuteTag("Weather") && !KVSound.IsMuteTag("Effect"));

        // SetMute changes only the setting; a voice that is already playing takes it over in the
        // next Step.
        KVSound.SetMute("BGM", false);
        Assert.True(_audio.Of("BGM/A")[0].Mute);
        KVSound.Step(KVSound.SoundTick);
        Assert.False(_audio.Of("BGM/A")[0].Mute);
    }

    [Fact]
    public void MuteAllReachesPlayingSoundsAtTheNextTick()
    {
        KVSound.PlaySound("BGM/A", "BGM", loop: true);
        KVSound.MuteSounds(true);
        Assert.True(KVSound.IsMuteTag("BGM"));
        Assert.True(KVSound.IsMuteTag("Effect"));
        KVSound.Step(KVSound.SoundTick);
        Assert.True(_audio.Voices[0].Mute);
    }

    /// <summary>
    /// Only a step moves a finished voice to the idle pool. The next start then reuses the voice
    /// without loading the clip again. ClearPool disposes the voice and also drops the loaded clip,
    /// so the counts of voices and loads both rise to 2.
    /// </summary>
    [Fact]
    public void FinishedSourcesReturnToThePoolAndAreReusedUntilThePoolIsCleared()
    {
        KVSound.PlaySound("a", "Effect");
        _audio.Voices[0].Finish();
        KVSound.Step(KVSound.SoundTick);
        Assert.Equal(1, KVSound.IdleCount);
        Assert.Equal(0, KVSound.PlayingCount("Effect"));

        KVSound.PlaySound("a", "Effect");
        Assert.Single(_audio.Voices);
        Assert.Single(_audio.Loads);
        Assert.Equal(2, _audio.Voices[0].Plays);

        _audio.Voices[0].Finish();
        KVSound.Step(KVSound.SoundTick);
        KVSound.ClearPool();
        Assert.True(_audio.Voices[0].Disposed);
        KVSound.PlaySound("a", "Effect");
        Assert.Equal(2, _audio.Voices.Count);
        Assert.Equal(2, _audio.Loads.Count);
    }

    /// <summary>
    /// Six tags with five clips each give 30 voices while staying inside the limit per tag.
    /// Stopping five tags leaves 25 idle voices, which are kept. The last five bring the pool to
    /// 30, above the limit of 29, and the whole pool is disposed, not just the surplus.
    /// </summary>
    [Fact]
    public void MoreThanTwentyNineIdleSourcesClearThePool()
    {
        var clips = new[] { "a", "b", "c", "d", "e" };
        for (var round = 0; round < 6; round++)
        {
            foreach (var clip in clips)
            {
                KVSound.PlaySound(clip, "Tag" + round);
            }

            // Starts a new tick, so the once-per-tick rule cannot refuse the same clips in the
            // next round.
            KVSound.Step(KVSound.SoundTick);
        }

        Assert.Equal(30, _audio.Voices.Count);
        for (var round = 0; round < 5; round++)
        {
            KVSound.StopSound("Tag" + round);
        }

        KVSound.Step(KVSound.SoundTick);
        Assert.Equal(25, KVSound.IdleCount);

        KVSound.StopSound("Tag5");
        KVSound.Step(KVSound.SoundTick);
        Assert.Equal(0, KVSound.IdleCount);
        Assert.All(_audio.Voices, voice => Assert.True(voice.Disposed));
    }

    /// <summary>
    /// Both sounds leave the tag's count immediately, but only the looping one stays audible while
    /// it fades.
    /// </summary>
    [Fact]
    public void StopSoundStopsEffectsAtOnceAndFadesLoops()
    {
        KVSound.PlaySound("a", "Mixed");
        KVSound.PlaySound("b", "Mixed", loop: true);
        KVSound.StopSound("Mixed");

        Assert.False(_audio.Of("a")[0].IsPlaying);
        Assert.True(_audio.Of("b")[0].IsPlaying);
        Assert.Equal(1, KVSound.FadingCount);
        Assert.Equal(0, KVSound.PlayingCount("Mixed"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData(null)]
    public void AMissingClipPlaysNothing(string? clip)
    {
        KVSound.PlaySound(clip, "Effect");
        Assert.Empty(_audio.Voices);
        Assert.Equal(0, KVSound.PlayingCount("Effect"));
    }

    /// <summary>
    /// The name is refused before the backend is asked, so no load is recorded. Parent steps,
    /// rooted paths and drive letters are covered.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x")]
    public void ANameLeavingTheResourcesIsRefusedAndLogged(string clip)
    {
        using var log = LogCapture.Start();
        KVSound.PlaySound(clip, "Effect");
        Assert.Empty(_audio.Loads);
        Assert.Contains(log.Errors, message => message.Contains("Refused resource name", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingPlaysBeforeTheSoundRootExists()
    {
        // Setting a backend leaves the player without a root, even though the constructor had
        // created one.
        KVSound.UseBackend(_audio);
        KVSound.PlaySound("a", "Effect");
        Assert.Empty(_audio.Voices);
    }

    [Fact]
    public void TheBootedManagerCreatesTheRootAndFadesLoopsOnItsTicks()
    {
        var runtime = new GameRuntime();
        FrameworkState.UseTestData();
        // This also drops the root made by the constructor, so the root found below was created
        // while the scene loaded.
        KVSound.UseBackend(_audio);
        runtime.Scenes.Register("Game", r => KVSystemHost.Create(r, useKVManager: true));
        runtime.Scenes.Load("Game");
        Assert.NotNull(runtime.FindObject("SoundRoot"));
        Assert.True(KVStringOption.IsInitialized);
        Assert.Equal("1.05K", KVStringOption.ApplyOption(1050, "BN"));

        KVSound.PlaySound("BGM/A", "BGM", loop: true, unique: true);
        KVSound.StopSound("BGM");
        var music = _audio.Voices[0];
        // 72 frames are 1.2 seconds, which only equals the starting second plus the period, so the
        // fade has not begun.
        for (var frame = 0; frame < 72; frame++)
        {
            runtime.Step(1f / 60);
        }

        // The first tick comes after one second plus the period, then one every 0.2 s.
        Assert.Equal(1f, music.Volume);
        // Five fade ticks of 12 or 13 frames fit into these 60 frames, enough to take the volume
        // from 1 to silence.
        for (var frame = 0; frame < 60; frame++)
        {
            runtime.Step(1f / 60);
        }

        Assert.False(music.IsPlaying);
        Assert.Equal(1, KVSound.IdleCount);
    }
}
