using Engine.Mathematics;

namespace YardDash.Game.Levels;

/// <summary>A level's sky: the colour straight up and the colour at the horizon, as the scene's sky gradient takes them.</summary>
public sealed record LevelSky(Color Top, Color Horizon);
