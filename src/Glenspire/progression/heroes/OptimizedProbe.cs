using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// A method that tells whether the runtime has recompiled it optimized: called as often as some other work's least
/// called methods (once a refresh, say), it turns optimized about when they do. Code compiled quickly on first use
/// inlines nothing, optimized code inlines a method as small as <see cref="Through"/>, so the frame above
/// <see cref="Caller"/> is <see cref="Through"/> before the recompiling and <see cref="Check"/> after it. A runtime
/// that inlines nothing never reports it optimized.
/// </summary>
public static class OptimizedProbe
{
    /// <summary>Whether this call ran on code the runtime has optimized.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool Check() => Through();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Through() => Caller() == nameof(Check);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? Caller() => new StackFrame(1, needFileInfo: false).GetMethod()?.Name;
}
