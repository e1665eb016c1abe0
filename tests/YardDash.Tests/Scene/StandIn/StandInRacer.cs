/*
 * Builds a racer template through RacerTemplate.Of with T as its behaviour; the dress callback
 * hangs a capsule named "Look" under the root, in the given colour.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using YardDash.Art;
using YardDash.Game.Race.Characters;

namespace YardDash.Composition.Scene.StandIn;

/// <summary>The shared test racer drawn as a coloured capsule.</summary>
public static class StandInRacer
{
    public static Template Template<T>(ArtKit art, string name, Color color) where T : CharacterBehaviour, new() =>
        RacerTemplate.Of<T>(name, dress: root =>
            ArtKit.Prop(root, "Look", art.Meshes.Capsule, art.Material(color), new(0, 0.8f, 0), new(0.6f, 0.8f, 0.6f)));
}
