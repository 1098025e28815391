using System.Diagnostics.CodeAnalysis;

// The places where a real clock or the console is the job (see BannedSymbols.txt). Each is as
// narrow as a merge-proof target allows: a member where one member needs it, else its type.

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "namespaceanddescendants", Target = "~N:Groundwork.Platform.Logging",
    Justification = "The log's sinks write the console and stamp file lines with the wall clock.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Groundwork.Platform.Hosting.WindowHost",
    Justification = "The window host's frame timer: real frame time and the --seconds limit.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Groundwork.Platform.Rendering.Gpu.SceneRenderer.DrawScene(System.Int32,System.Int32)",
    Justification = "Times its culling and batching for the window host's frame split; nothing simulated reads it.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Groundwork.Platform.Hosting.XvfbSession",
    Justification = "Waits a real time for the display server to come up.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Groundwork.Platform.Physics.PhysicsWorld.Step(System.Single)",
    Justification = "Measures what a step costs for the profiler and the benchmarks; the result never feeds the simulation.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Groundwork.Platform.Storage.SqlitePreferencesStore",
    Justification = "The busy timeout on the preferences file is real time.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Groundwork.Platform.Services.MemoryAnalytics",
    Justification = "Analytics events carry the real time they happened.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Groundwork.Platform.Services.SqliteAnalytics",
    Justification = "Analytics events carry the real time they happened.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Groundwork.Platform.Events.EventList.LogFailure(System.Object,System.String,System.Exception)",
    Justification = "Last resort for a failing listener that belongs to no scene, so no engine log is at hand.")]
