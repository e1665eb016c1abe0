using Engine.Core;

namespace Engine.Tests.Support;

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class RoutineHost : Behaviour;
