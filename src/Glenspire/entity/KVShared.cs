namespace Glenspire.Entity;

/// <summary>Program-wide shared services of the entity model.</summary>
public static class KVShared
{
    /// <summary>
    /// The one log facade of the program. Every message goes, unformatted, to each registered logger
    /// in registration order; with no logger registered a call costs one test and does nothing.
    /// </summary>
    public static class Log
    {
        private static readonly object RegisterLock = new();

        // Copy-on-write, so a registration never disturbs a message being delivered.
        private static ILogger[]? loggers;

        /// <summary>Registers a logger (there is no removal; registering twice delivers twice).</summary>
        public static ILogger logger
        {
            set
            {
                ArgumentNullException.ThrowIfNull(value);
                lock (RegisterLock)
                {
                    var old = loggers ?? [];
                    var next = new ILogger[old.Length + 1];
                    old.CopyTo(next, 0);
                    next[^1] = value;
                    loggers = next;
                }
            }
        }

        public static void Error(string format, params ReadOnlySpan<object?> args) =>
            Deliver(format, args, static (l, f, a) => l.Error(f, a));

        public static void Warn(string format, params ReadOnlySpan<object?> args) =>
            Deliver(format, args, static (l, f, a) => l.Warn(f, a));

        public static void Info(string format, params ReadOnlySpan<object?> args) =>
            Deliver(format, args, static (l, f, a) => l.Info(f, a));

        public static void Debug(string format, params ReadOnlySpan<object?> args) =>
            Deliver(format, args, static (l, f, a) => l.Debug(f, a));

        private static void Deliver(string format, ReadOnlySpan<object?> args, Action<ILogger, string, object?[]> write)
        {
            var list = loggers;
            if (list is null)
            {
                return;
            }
            var array = args.ToArray();
            foreach (var l in list)
            {
                write(l, format, array);
            }
        }
    }
}
