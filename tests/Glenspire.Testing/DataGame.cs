using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Testing;

/// <summary>
/// The whole game on our shipped data, headless and offline, for the frame benchmarks and the frame's byte budget:
/// every manager and template component booted, a world on the game scene, and a new account put on a stage it has
/// cleared already. Its server client posts into a <see cref="NoServerTransport"/>, so what the game does follows the
/// frames alone, never the machine's network or a server someone runs on it.
/// </summary>
public static class DataGame
{
    /// <summary>
    /// Boots a new runtime on the data folder found above the program, with the game scene loaded and a world in it;
    /// the server client posts into <paramref name="transport"/> (a new one when not given).
    /// </summary>
    public static GameRuntime Boot(NoServerTransport? transport = null)
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no data folder");
        runtime.Assets = new FolderTextAssetSource(content);
        runtime.Scenes.Register("Game", _ => { });
        runtime.Scenes.Load("Game");
        GameBoot.Install(runtime, new GameBootOptions
        {
            Data = new KVWindowsEntityLoader(content.Data),
            TemplateComponents = true,
            Game = new PZGame(),
            AllManagers = true,
            Server = new GameServerSettings(),
            Network = new FixedNetworkStatus(false),
            ServerTransport = transport ?? new NoServerTransport(),
        });
        runtime.CreateObject("World").AddComponent<PZWorld>();
        MapGenerator.InitMapGenerator();
        return runtime;
    }

    /// <summary>
    /// Puts a new account that has cleared <paramref name="level"/> into play on that stage, as the game start brings
    /// it (without the sign-in: the same player update). With <paramref name="ratingAnswered"/> the account has
    /// answered the store-rating prompt, which would otherwise hold the stage start.
    /// </summary>
    public static void StartClearedStage(int level, bool ratingAnswered)
    {
        var account = PZGameSaver.NewAccount();
        account["ClearStage"] = level;
        account["MaxClearStage"] = level;
        if (ratingAnswered)
            account["RatingRequest"]["Count"] = PZGame.RatingRequestAnswers;
        KVGame.session["Player"] = account;
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        start["Stage"] = level;
        KVGame.Command("UpdatePlayer", start);
    }
}
