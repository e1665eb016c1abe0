using Engine.Particles;

namespace YardDash.Game.Race.Characters;

/// <summary>One burst of a confetti sequence: its effects and the game-time seconds to wait before it fires.</summary>
public readonly record struct ConfettiBatch(ParticleEffect[] Confettis, float Delay);
