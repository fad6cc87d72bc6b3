using System.Numerics;

namespace Hedgerow.Engine.Hosting;

/// <summary>Runs the engine's frames with no window, by default at a fixed 1/60 s step; tests and tools drive it.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private float _minStep = FrameStep;
    private float _maxStep = FrameStep;
    private Random? _steps;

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

    /// <summary>Runs frames until this much unscaled time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Engine.Time.unscaledTime + seconds - 1e-4f;
        while (Engine.Time.unscaledTime < end && !Engine.HasQuit) Frame();
    }

    /// <summary>
    /// Steps each frame by a length drawn between the two bounds from its own seeded source, as a slow or
    /// uneven machine would; equal bounds give a fixed step.
    /// </summary>
    public void UseFrameSteps(float minSeconds, float maxSeconds, int seed)
    {
        if (!(minSeconds > 0f) || maxSeconds < minSeconds) throw new ArgumentOutOfRangeException(nameof(minSeconds), "steps need 0 < min <= max");
        _minStep = minSeconds;
        _maxStep = maxSeconds;
        _steps = maxSeconds > minSeconds ? new Random(seed) : null;
    }

    /// <summary>The length of the next frame.</summary>
    private float NextStep() => _steps == null ? _minStep : _minStep + (_maxStep - _minStep) * (float)_steps.NextDouble();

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
        Engine.Step(NextStep());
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

    /// <summary>Types text into the focused field and runs a frame so it arrives.</summary>
    public void Type(string text)
    {
        Engine.Input.Type(text);
        RunFrames(1);
    }

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void TapKey(Input.KeyCode key)
    {
        Key(key, true);
        RunFrames(1);
        Key(key, false);
        RunFrames(1);
    }

    public void Dispose() => Engine.Dispose();
}
