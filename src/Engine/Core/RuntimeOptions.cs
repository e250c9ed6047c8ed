// Engine core: one run of the game. Owns the clock, random numbers, preferences, input, routines,
// scenes, application services and subsystems, and steps one frame at a time for its host.
using System.Collections.Concurrent;

namespace Engine;

/// <summary>How a run is set up (the command line fills it).</summary>
public sealed class RuntimeOptions
{
    public ulong Seed { get; set; } = 1;
    /// <summary>Where the preferences and other persistent files go; null keeps them in memory.</summary>
    public string? DataDir { get; set; }
    /// <summary>Seconds per frame when stepping at a fixed rate; 0 follows the real clock.</summary>
    public float FixedStep { get; set; } = 1f / 60f;
    public bool Headless { get; set; } = true;
    /// <summary>Development mode: the desktop's stand-in for running inside the editor.</summary>
    public bool Development { get; set; }
    /// <summary>Folder with the game's content (scene files, templates, sounds, fonts).</summary>
    public string? ContentDir { get; set; }
    /// <summary>The systems the runtime is built with, in their order (null: the engine's own, <see cref="SystemSet.Engine"/>).</summary>
    public SystemSet? Systems { get; set; }
    /// <summary>Room made when the run starts; the game sizes it for its busiest scene.</summary>
    public RuntimeCapacities Capacities { get; set; } = new();
}

