namespace Hedgerow.Game.Developer;

/// <summary>A weekly event as the developer page's clock section jumps through it: its name and its window now.</summary>
public sealed record DeveloperEventWindow(string name, Func<(DateTime start, DateTime end)?> window);
