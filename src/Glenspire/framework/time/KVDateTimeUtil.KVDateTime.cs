namespace Glenspire.Framework.Time;

public static partial class KVDateTimeUtil
{
    /// <summary>
    /// The installable provider of the game's current time. <see cref="Now"/> reads the installed provider,
    /// or the system's UTC time while none is installed (writes are then ignored).
    /// </summary>
    public abstract class KVDateTime
    {
        private static KVDateTime? s_instance;

        /// <summary>The installed provider, or none.</summary>
        public static KVDateTime? instance => s_instance;

        /// <summary>Installs the provider that answers <see cref="Now"/>.</summary>
        public static void Init(KVDateTime? provider) => s_instance = provider;

        /// <summary>The current time of the game (UTC).</summary>
        public static DateTime Now
        {
            get => s_instance?.GetNow() ?? DateTime.UtcNow;
            set => s_instance?.SetNow(value);
        }

        /// <summary>The provider's current time.</summary>
        public abstract DateTime GetNow();

        /// <summary>Makes the provider's current time the given one from now on.</summary>
        public abstract void SetNow(DateTime now);
    }
}
