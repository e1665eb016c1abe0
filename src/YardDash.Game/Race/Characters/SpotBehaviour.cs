using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweens;
using YardDash.Game.Race.Level;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// A stage spotlight that swings once the level has ended: from a downward tilt it glides to a random aim every
/// two seconds of physics steps, for as long as its scene lives.
/// </summary>
public sealed class SpotBehaviour : Behaviour
{
    public const float SwingDuration = 2f;
    public static readonly Vector3 StartAngles = new(-40f, 0f, 0f);

    // Nothing gives the spotlight a tween; switching it off cancels this empty handle only.
    private readonly Tween _tween = default;
    private bool _listening;

    /// <summary>The transform that is swung.</summary>
    public Transform? Pivot { get; set; }

    /// <summary>True starts the swing; false only cancels the tween handle, which nothing sets.</summary>
    public void Toggle(bool toggle)
    {
        if (toggle)
            StartRoutine(Swing());
        else
            _tween.Kill();
    }

    protected override void Start()
    {
        LevelBehaviour.Completed += OnLevelCompleted;
        _listening = true;
    }

    protected override void OnDestroy() => StopListening();

    private void OnLevelCompleted(bool success)
    {
        StartRoutine(Swing());
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        LevelBehaviour.Completed -= OnLevelCompleted;
    }

    private IEnumerator Swing()
    {
        var timer = 0f;
        var current = Vector3.Zero;
        var start = StartAngles;
        var aim = NextAim();
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            timer += World.Time.FixedDeltaTime;
            if (timer >= SwingDuration)
            {
                timer = 0f;
                start = current;
                aim = NextAim();
            }

            current = Vector3.Lerp(start, aim, timer / SwingDuration);
            if (Pivot is { } pivot)
                pivot.LocalEulerAngles = current;
        }
    }

    private Vector3 NextAim()
    {
        var random = World.Random;
        var x = random.Range(-60f, -20f);
        var y = random.Range(-30f, 30f);
        return new Vector3(x, y, 0f);
    }
}
