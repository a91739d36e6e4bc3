using System.Numerics;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Play.Modes;

/// <summary>
/// A game in the scene "Game" with the play-mode manager, its ready counter and a few recording modes, stepped with
/// frames of <see cref="FrameTime"/> seconds on both clocks.
/// </summary>
internal sealed class ModeBed
{
    public const float FrameTime = 0.05f;

    public const string Data = """
        {
          "PlayMode": {
            "Title": {"Mode": "Title", "UIs": "TitleScreen"},
            "Alpha": {"Mode": "Alpha", "UseSave": "True"},
            "Beta": {"Mode": "Beta", "UseSave": "True"}
          },
          "GlobalVariable": {"SaveTimeInterval": 10}
        }
        """;

    public ModeBed(string data = Data)
    {
        Headless = new HeadlessGame(frameTime: FrameTime);
        Runtime.Scenes.Register("Game", _ => { });
        Runtime.Scenes.Load("Game");
        Clock = new TextData.FixedClock { Time = TextData.Now };
        Manager = new PlayMode([new Title(this), new Alpha(this), new Beta(this)]);
        Headless.Boot(new GameBootOptions
        {
            Data = new InlineData(data),
            Clock = Clock,
            Managers = [Manager, new Ready()],
        });
    }

    public HeadlessGame Headless { get; }

    public GameRuntime Runtime => Headless.Runtime;

    public FixedTimeSource Time => Headless.Clock;

    public TextData.FixedClock Clock { get; }

    public PlayMode Manager { get; }

    /// <summary>What the modes saw, in order: "Mode.Operation" with a note where the operation reads something.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>The mode ticks, with the frame they came in.</summary>
    public List<(string Mode, long Frame)> Updates { get; } = [];

    public KVEntity Session => KVGame.session;

    public long Frame => Runtime.Time.FrameCount;

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>Steps until the title runs and its first tick is in the journal, then forgets the journal.</summary>
    public ModeBed Started()
    {
        for (var i = 0; i < 100 && !Journal.Contains("Title.OnUpdate"); i++)
            Step();
        Assert.Contains("Title.OnUpdate", Journal);
        Journal.Clear();
        Updates.Clear();
        return this;
    }

    /// <summary>Steps until the journal has the entry; returns the number of frames that took.</summary>
    public int StepUntil(string entry, int maxFrames = 100)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (Journal.Contains(entry))
                return i;
        }
        Assert.Fail($"no {entry} within {maxFrames} frames; journal: {string.Join(", ", Journal)}");
        return 0;
    }

    public static KVEntity Context(string json = "{}") => JsonLoader.Parse(json)!;

    public abstract class RecordingMode(ModeBed bed) : PlayModeInstance
    {
        protected string Name => GetType().Name;

        public override void OnStart(KVEntity context) =>
            Note($"OnStart {CurrentMode["Mode"]} {context["Stage"]}");

        public override void OnContinue(KVEntity context) =>
            Note($"OnContinue {context["ReadyType"]} {context["Stage"]}");

        public override void OnResume(KVEntity context) => Note($"OnResume {context["Reason"]}");

        public override void OnClick(Vector3 position) => Note($"OnClick {position.X}");

        public override void OnEscape() => Note("OnEscape");

        public override void OnUpdate(float deltaTime)
        {
            Note("OnUpdate");
            bed.Updates.Add((Name, bed.Frame));
        }

        public override void OnPause() => Note("OnPause");

        // The ending mode still sees its own row; the teasers are already gone.
        public override void OnEnd() =>
            Note($"OnEnd {CurrentMode["Mode"]} teasers {(bool)KVGame.session["Teasers"]}");

        public void Cheer(KVEntity context) => Note($"Cheer {context["Loud"]}");

        public void TwoArguments(KVEntity context, KVEntity more) => Note("TwoArguments");

        public void Count(int times) => Note("Count");

        public int Score(KVEntity context) => bed.Journal.Count;

        protected void Note(string what) => bed.Journal.Add($"{Name}.{what}".TrimEnd());
    }

    public sealed class Title(ModeBed bed) : RecordingMode(bed);

    public sealed class Alpha(ModeBed bed) : RecordingMode(bed);

    public sealed class Beta(ModeBed bed) : RecordingMode(bed)
    {
        public static void Shout(KVEntity context) => KVGame.session["Shouted"] = context["Loud"];
    }

    private sealed class InlineData(string json) : KVEntityLoader
    {
        public override KVEntity? Load() => JsonLoader.Parse(json);
    }
}
