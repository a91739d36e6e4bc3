using Glenspire.Engine;

namespace Glenspire.Framework.Time;

public static partial class KVDateTimeUtil
{
    /// <summary>
    /// The installable provider of the game's current time. <see cref="Now"/> reads the installed provider,
    /// or the system's UTC time while none is installed (writes are then ignored). The provider belongs to
    /// the current runtime.
    /// </summary>
    public abstract class KVDateTime
    {
        /// <summary>The installed provider, or none.</summary>
        public static KVDateTime? instance => S.Provider;

        private static Installed S => GameRuntime.Current.State<Installed>();

        /// <summary>Installs the provider that answers <see cref="Now"/>.</summary>
        public static void Init(KVDateTime? provider) => S.Provider = provider;

        /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
        public static void Init(GameRuntime runtime, KVDateTime? provider) => runtime.State<Installed>().Provider = provider;

        /// <summary>The current time of the game (UTC).</summary>
        public static DateTime Now
        {
            // The game's time source itself: with no provider installed it shows the system's time.
#pragma warning disable RS0030
            get => S.Provider?.GetNow() ?? DateTime.UtcNow;
#pragma warning restore RS0030
            set => S.Provider?.SetNow(value);
        }

        /// <summary>The provider's current time.</summary>
        public abstract DateTime GetNow();

        /// <summary>Makes the provider's current time the given one from now on.</summary>
        public abstract void SetNow(DateTime now);

        private sealed class Installed
        {
            public KVDateTime? Provider { get; set; }
        }
    }
}
