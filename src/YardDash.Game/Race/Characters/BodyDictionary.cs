using YardDash.Game.Model;
using Zel.Foundation.Utils;

namespace YardDash.Game.Race.Characters;

/// <summary>A character's bodies, one per tool kind.</summary>
public sealed class BodyDictionary : SerializableDictionary<ToolTypes, CharacterBodyBehaviour>;
