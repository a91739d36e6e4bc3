using Glenspire.Battle.World;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play.Modes;

/// <summary>
/// The game on our shipped data, headless: every manager and the game object in the scene "Game", the battle world
/// and the map generator, and the normal mode started on a new account. It stands in for the stage-result and boss
/// screens: after each frame it issues "ShowStageBonusWindow" for every new "StageClear" event and "EndBossEvent"
/// for every new "Boss" event, as those screens do when their banner has shown.
/// </summary>
internal sealed class GameBed : IDisposable
{
    public const float FrameTime = 0.05f;

    private readonly HashSet<string> _answered = new(StringComparer.Ordinal);

    public GameBed(bool answerScreens = true)
    {
        Game = new HeadlessGame(ShippedData.Boot with
            {
                Game = new PZGame(), AllManagers = true, TemplateComponents = true,
                Server = new GameServerSettings(), ServerTransport = Transport, Network = new FixedNetworkStatus(false),
            }, FrameTime, new Glenspire.Engine.Assets.FolderTextAssetSource(ShippedData.Folders));
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        World = BattleWorlds.Make(Game.Runtime);
        MapGenerator.InitMapGenerator();
        if (answerScreens)
            Game.AfterFrame = AnswerScreens;
        // A new account comes into play as the game start brings it, without the sign-in: the same player update.
        KVGame.session["Player"] = PZGameSaver.NewAccount();
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        KVGame.Command("UpdatePlayer", start);
    }

    public HeadlessGame Game { get; }

    /// <summary>The transport the game's requests go to; none is answered unless a test answers it.</summary>
    public FakeTransport Transport { get; } = new();

    public PZWorld World { get; }

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public static KVEntity Stage => KVGame.session["Stage"];

    public int Step(int frames = 1)
    {
        Game.Step(frames);
        return frames;
    }

    public int RunUntil(Func<bool> condition, int maxFrames) => Game.RunUntil(condition, maxFrames);

    public void Dispose() => Game.Dispose();

    private void AnswerScreens()
    {
        Game.MakeCurrent();
        Answer("StageClear", "ShowStageBonusWindow");
        Answer("Boss", "EndBossEvent");
    }

    private void Answer(string eventName, string command)
    {
        foreach (var e in KVGame.session["Events"][eventName].ToList())
        {
            if (_answered.Add(eventName + ":" + e["Date"] + ":" + e.ID))
                KVGame.Command(command, e.Clone());
        }
    }
}
