using Engine.UI;

namespace YardDash.Demo;

/// <summary>The demo's UI elements that tests and callers look at.</summary>
public sealed record DemoUiParts(Button Button, TextLabel ButtonLabel, TextLabel Hint);
