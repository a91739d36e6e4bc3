namespace Glenspire.Engine.Routines;

/// <summary>What owns routines (a component): whether one may start now, and the count of its running routines.</summary>
internal interface IRoutineOwner
{
    /// <summary>Attached to an active object and not being destroyed.</summary>
    bool CanRunRoutines { get; }

    /// <summary>Kept by the runner: the owner's routines still running.</summary>
    int RoutineCount { get; set; }
}
