using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// Computes the touch readings of every enabled <see cref="InputManager"/> at the start of
/// the frame, right after the engine has read the touches and the interface has hit-tested
/// them. Reading here rather than in a component update means the physics steps and every
/// update of the frame (the character's included) see this frame's readings, whatever
/// order the components happen to update in.
/// </summary>
internal sealed class InputReadingSystem : EngineSystem
{
    private readonly List<InputManager> managers = new(2);

    public override int Order => UISystem.UIOrder + 50;

    /// <summary>The reading system of a runtime, made on first use together with the interface it asks.</summary>
    public static InputReadingSystem For(EngineRuntime runtime)
    {
        // Made now, so the pointer-over test already has this frame's hit tests at our first frame start.
        _ = UISystem.Current;
        return runtime.GetSystem<InputReadingSystem>() ?? runtime.AddSystem(new InputReadingSystem());
    }

    public void Add(InputManager manager)
    {
        if (!managers.Contains(manager)) managers.Add(manager);
    }

    public void Remove(InputManager manager) => managers.Remove(manager);

    protected override void OnFrameStart()
    {
        // By index: a touch override may switch a manager off while we walk.
        for (int i = 0; i < managers.Count; i++) managers[i].ReadTouches();
    }

    protected override void OnShutdown() => managers.Clear();
}
