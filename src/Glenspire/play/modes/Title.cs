using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Play.Modes;

/// <summary>
/// The title in its least form: its start drops the loaded account ("InitData") and rebuilds the save-slot list, a
/// return rebuilds the list, and the back key opens the exit prompt. Until the title screen with its start button
/// exists, the title starts the game by itself ("GameStart") once this run's data patch has been answered; the flag
/// of that wait is session "Title"."AutoStart".
/// </summary>
public sealed class Title : PlayModeInstance
{
    public override void OnStart(KVEntity context)
    {
        KVGame.Command("InitData", KVEntity.Empty);
        PZGameSaver.UpdateSaveDatas();
        KVGame.session["Title"]["AutoStart"] = true;
    }

    public override void OnContinue(KVEntity context) => OnStart(context);

    public override void OnResume(KVEntity context) => PZGameSaver.UpdateSaveDatas();

    public override void OnClick(Vector3 position)
    {
    }

    public override void OnEscape() => KVGame.Command("OnEndApp", KVEntity.Empty);

    public override void OnUpdate(float deltaTime)
    {
        var title = KVGame.session["Title"];
        if (!title["AutoStart"] || KVGame.instance is not PZGame { DataPatchAnswered: true })
            return;
        title["AutoStart"] = false;
        KVGame.Command("GameStart", KVEntity.Empty);
    }

    public override void OnPause()
    {
    }

    public override void OnEnd() => KVGame.session["Title"] = false;
}
