/*
 * Carries out the option toggles' platform and consent effects, called once the option has
 * flipped.
 */
namespace Glenspire.Shell;

public partial class PZGame
{
    partial void VibrateOnce() => PlatformServices.Current.Vibration.Vibrate();

    partial void PushChannel(bool on)
    {
        // The "Push" and "NightPush" toggles both come here, so either one registers or deletes
        // the same channel.
        if (on)
            KVNotificationManager.Register();
        else
            KVNotificationManager.UnRegister();
    }

    partial void PushAgreeStamp(bool on) => PushAgree(on);

    partial void NightPushAgreeStamp(bool on) => NightPushAgree(on);
}
