namespace Glenspire.Engine.Routines;

/// <summary>The frame clock's scaled and unscaled seconds since start at the moment a routine yielded a wait.</summary>
public readonly record struct YieldTime(double Time, double UnscaledTime);
