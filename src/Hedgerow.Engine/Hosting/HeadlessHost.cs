using System.Numerics;

namespace Hedgerow.Engine.Hosting;

/// <summary>Runs the engine's frames with a fixed 1/60 s step and no window; tests and tools drive it.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    public HeadlessHost(EngineOptions options, int screenWidth = 1440, int screenHeight = 2960)
    {
        options.Headless = true;
        Engine = new Engine(options);
        Engine.Input.SetScreenSize(screenWidth, screenHeight);
    }

    public Engine Engine { get; }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Engine.HasQuit; i++) Frame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameStep));

    /// <summary>Runs until the condition holds (checked after each frame); false when the cap is hit first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    private void Frame()
    {
        Engine.Step(FrameStep);
        Frames++;
        if (Engine.QuitRequested) Engine.Quit();
    }

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public void PointerMove(Vector2 position) => Engine.Input.MovePointer(position);
    public void PointerDown(Vector2 position) => Engine.Input.Press(position);
    public void PointerUp(Vector2 position) => Engine.Input.Release(position);

    /// <summary>Presses, waits a frame, releases and waits a frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        RunFrames(1);
        PointerUp(position);
        RunFrames(1);
    }

    public void Key(Input.KeyCode key, bool held) => Engine.Input.SetKey(key, held);

    public void Dispose() => Engine.Dispose();
}
