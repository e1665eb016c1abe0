using Engine.Audio;
using Engine.Core;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Tools;

namespace YardDash.Audio;

/// <summary>
/// One character's sounds: a thump when it staggers, a swish when a scythe body casts, and the blower's hum or the
/// water's hiss for as long as a channelled tool channels (polled every update). Bodies are picked up as the
/// character gets them; loops stop when the character goes away.
/// </summary>
public sealed class CharacterSounds : Behaviour
{
    /// <summary>
    /// Game-time seconds between two thumps. The race staggers at most once per second, but a body switch while
    /// staggered tells the new body too, which must not thump again.
    /// </summary>
    public const float StaggerInterval = CharacterBehaviour.StaggerDuration * 0.9f;

    /// <summary>Game-time seconds between two swishes: the cast and its animation event may both report it.</summary>
    public const float SwishInterval = 0.25f;

    private readonly List<BodyHook> _hooks = [];
    private RaceSounds? _sounds;
    private CharacterBehaviour? _character;
    private float _lastStagger = float.NegativeInfinity;
    private float _lastSwish = float.NegativeInfinity;

    public CharacterBehaviour? Character => _character;

    internal void Bind(RaceSounds sounds, CharacterBehaviour character)
    {
        _sounds = sounds;
        _character = character;
        Rehook();
    }

    protected override void Update()
    {
        if (_character is not { } character || !character.IsLive() || _sounds is null)
            return;
        if (character.BodyCollection.Count != _hooks.Count)
            Rehook();
        for (var i = 0; i < _hooks.Count; i++)
            Poll(_hooks[i]);
    }

    protected override void OnDisable() => StopLoops();

    protected override void OnDestroy() => Unhook();

    private void Poll(BodyHook hook)
    {
        if (hook.Channel is null || hook.LoopClip is null)
            return;
        var channelling = hook.Channel.IsChanneling && hook.Body.IsLive() && hook.Body.GameObject.ActiveInHierarchy;
        var audio = _sounds!.Audio;
        if (channelling && !audio.IsRunning(hook.Loop))
            hook.Loop = audio.StartLoop(hook.LoopClip, RaceSounds.VolumeOf(_character!));
        else if (!channelling && audio.IsRunning(hook.Loop))
            StopLoop(hook);
    }

    private void OnStaggerChanged(bool staggered)
    {
        if (!staggered || !IsActiveAndEnabled || _sounds is null)
            return;
        var now = World.Time.Time;
        if (now - _lastStagger < StaggerInterval)
            return;
        _lastStagger = now;
        _sounds.Audio.Play(_sounds.Clips.Stagger, RaceSounds.VolumeOf(_character!));
    }

    private void OnCast(BodyHook hook)
    {
        if (hook.Body.Tool is not { CastType: CastType.Instant } || !IsActiveAndEnabled || _sounds is null)
            return;
        var now = World.Time.Time;
        if (now - _lastSwish < SwishInterval)
            return;
        _lastSwish = now;
        _sounds.Audio.Play(_sounds.Clips.Swish, RaceSounds.VolumeOf(_character!));
    }

    private void Rehook()
    {
        Unhook();
        if (_character is null || _sounds is null)
            return;
        foreach (var body in _character.BodyCollection.Values)
        {
            var hook = new BodyHook(body, LoopClipOf(body.Tool), body.Tool as IChannel);
            hook.OnStagger = OnStaggerChanged;
            hook.OnCast = () => OnCast(hook);
            body.StaggerStatusChanged += hook.OnStagger;
            body.SpellCasted += hook.OnCast;
            _hooks.Add(hook);
        }
    }

    private AudioClip? LoopClipOf(Tool? tool) => tool switch
    {
        { CastType: not CastType.Channel } or null => null,
        { ToolType: ToolTypes.LeafBlower } => _sounds!.Clips.BlowerHum,
        { ToolType: ToolTypes.WaterTank } => _sounds!.Clips.Water,
        _ => null,
    };

    private void Unhook()
    {
        foreach (var hook in _hooks)
        {
            StopLoop(hook);
            hook.Body.StaggerStatusChanged -= hook.OnStagger;
            hook.Body.SpellCasted -= hook.OnCast;
        }

        _hooks.Clear();
    }

    private void StopLoops()
    {
        foreach (var hook in _hooks)
            StopLoop(hook);
    }

    private void StopLoop(BodyHook hook)
    {
        _sounds?.Audio.StopLoop(hook.Loop);
        hook.Loop = default;
    }

    private sealed class BodyHook(CharacterBodyBehaviour body, AudioClip? loopClip, IChannel? channel)
    {
        public CharacterBodyBehaviour Body { get; } = body;

        public AudioClip? LoopClip { get; } = loopClip;

        public IChannel? Channel { get; } = channel;

        public AudioLoop Loop { get; set; }

        public Action<bool>? OnStagger { get; set; }

        public Action? OnCast { get; set; }
    }
}
