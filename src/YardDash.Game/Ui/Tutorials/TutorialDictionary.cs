using Zel.Foundation.Utils;
using YardDash.Game.Model;

namespace YardDash.Game.Ui.Tutorials;

/// <summary>The tutorial registered for each kind, as the scene stores it.</summary>
public sealed class TutorialDictionary : SerializableDictionary<TutorialType, TutorialBase>;
