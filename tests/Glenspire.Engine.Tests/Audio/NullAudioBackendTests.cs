/*
 * Tests audio that runs without a sound device: clips are found by name under a folder, their
 * length is read from the wave file, and voices end by the time passed to Update. WriteWave makes
 * silent files of a known length, so playback can be checked with exact steps and no waiting. The
 * shipped interface sounds are read from the real resources folder instead.
 */
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Audio;

public sealed class NullAudioBackendTests
{
    [Fact]
    public void OurOwnClipsAreShortReadableWaves()
    {
        var resources = ContentFolders.Locate(AppContext.BaseDirectory)!.Resources;
        var files = new ClipFiles(resources);
        foreach (var name in new[] { "Sound/UI/SE_UI_click", "Sound/UI/SE_UI_message" })
        {
            var path = files.Find(name);
            Assert.NotNull(path);
            Assert.InRange(WaveLength.Read(path), 0.01f, 2f);
        }
    }

    [Fact]
    public void AVoiceEndsAfterItsClipUnlessItLoops()
    {
        using var folder = new TempFolder();
        WriteWave(folder.Path, "Sound/Beep.wav", seconds: 0.5f);
        using var audio = new NullAudioBackend(new ClipFiles(folder.Path));
        var clip = audio.LoadClip("Sound/Beep");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 3);

        var once = audio.CreateVoice(clip);
        var loop = audio.CreateVoice(clip);
        loop.Loop = true;
        once.Play();
        loop.Play();
        // The clip lasts 0.5 seconds: after 0.3 the plain voice still plays, and after 0.6 it has
        // ended while the looping one goes on until Stop.
        audio.Update(0.3f);
        Assert.True(once.IsPlaying);
        audio.Update(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Theory]
    [InlineData("Sound/Missing")]
    [InlineData("../Sound/Beep")]
    [InlineData("Sound/../../Beep")]
    [InlineData("/tmp/Beep")]
    [InlineData("C:/Beep")]
    [InlineData("Sound\\Beep")]
    [InlineData("")]
    public void NamesWithoutAFileOrLeavingTheFolderLoadNothing(string name)
    {
        using var folder = new TempFolder();
        WriteWave(folder.Path, "Sound/Beep.wav", seconds: 0.1f);
        // The root is the Sound folder itself, so "../Sound/Beep" would lead back to the existing
        // file if parent segments were followed.
        using var audio = new NullAudioBackend(new ClipFiles(Path.Combine(folder.Path, "Sound")));
        Assert.Null(audio.LoadClip(name));
    }

    [Fact]
    public void AFileThatIsNotAWaveHasNoLength()
    {
        using var folder = new TempFolder();
        // Unreadable content and a missing file both give a length of zero; neither throws.
        Assert.Equal(0f, WaveLength.Read(folder.Write("x.wav", "not a wave")));
        Assert.Equal(0f, WaveLength.Read(Path.Combine(folder.Path, "missing.wav")));
    }

    [Fact]
    public void AnAudioSourceWithoutAVoiceIsSilent()
    {
        var runtime = new Glenspire.Engine.GameRuntime();
        var source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(string.Empty, source.ClipName);
    }

    /// <summary>
    /// Writes silence as 16-bit mono PCM, two bytes a sample. For 0.5 seconds that is 4000 samples
    /// and 8000 data bytes, which at 16000 bytes a second reads back as 0.5.
    /// </summary>
    private static void WriteWave(string root, string relative, float seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own eight bytes: 4 for "WAVE", 24 for the format chunk and
        // 8 for the data header make 36, plus the samples.
        writer.Write(36 + (samples * 2));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
    }
}
