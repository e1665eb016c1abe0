/*
 * Builds a racer in code for the sound tests: a root object with one child body for each tool
 * type, each body holding an animation graph and a real tool. Build registers the bodies in the
 * inherited BodyCollection, where Body looks them up, so tests can stagger or cast with any tool
 * without choosing one first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Tools;

namespace YardDash.Tests.Audio;

/// <summary>A character with the three real tool bodies, as a template builds it, that can report crossing the line.</summary>
public sealed class SoundRacer : CharacterBehaviour
{
    public bool Player { get; set; } = true;

    /// <summary>
    /// Answers from the settable Player, so one class serves as both the player and the bot.
    /// </summary>
    public override bool IsPlayer => Player;

    /// <summary>
    /// Raises the inherited finish directly, so a test needs no track to run along.
    /// </summary>
    public void CrossFinishLine() => OnFinished();

    public CharacterBodyBehaviour Body(ToolTypes type) => BodyCollection[type];

    public static SoundRacer Build(bool player, Vector3 position)
    {
        var root = new GameObject(player ? "Player" : "Bot");
        root.Transform.Position = position;
        var racer = root.AddComponent<SoundRacer>();
        // Player starts out true, so a bot counts as the player until this assignment.
        racer.Player = player;
        foreach (var type in Enum.GetValues<ToolTypes>())
            racer.BodyCollection.Add(type, BuildBody(root.Transform, type));
        return racer;
    }

    private static CharacterBodyBehaviour BuildBody(Transform parent, ToolTypes type)
    {
        var bodyObject = new GameObject(type + "Body");
        bodyObject.Transform.SetParent(parent, worldPositionStays: false);
        bodyObject.AddComponent<AnimationController>().Graph = RacerTemplate.Graph();
        var body = bodyObject.AddComponent<CharacterBodyBehaviour>();
        var toolObject = new GameObject(type.ToString());
        toolObject.Transform.SetParent(bodyObject.Transform, worldPositionStays: false);
        // Any type other than the blower and the tank gets a scythe, so a newly added tool type
        // would need its own arm here.
        body.Tool = type switch
        {
            ToolTypes.LeafBlower => toolObject.AddComponent<LeafBlowerTool>(),
            ToolTypes.WaterTank => toolObject.AddComponent<WaterTankTool>(),
            _ => toolObject.AddComponent<ScytheTool>(),
        };
        return body;
    }
}
