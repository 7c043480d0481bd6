namespace NineCalls.Engine;

/// <summary>The physics world of the engine: stepped by the loop, it dispatches trigger and collision hooks.</summary>
public sealed class PhysicsSystem
{
    readonly EngineContext ctx;
    internal PhysicsSystem(EngineContext ctx) { this.ctx = ctx; }

    /// <summary>One world step of <paramref name="dt"/> seconds, then contact hooks.</summary>
    internal void Step(float dt) { }

    internal void OnSceneUnloaded() { }
}
