using Engine.Core;
using Engine.Routines;

namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>
    /// Waits until the condition holds or the time-out (scaled seconds) has run out, whichever comes first. Each
    /// test first takes the frame's time off the remaining time.
    /// </summary>
    public sealed class WaitUntilWithTimeout : WaitInstruction
    {
        private readonly Func<bool> _predicate;
        private float _timeout;

        public WaitUntilWithTimeout(float timeout, Func<bool> predicate)
        {
            _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
            _timeout = timeout;
        }

        public override bool KeepWaiting
        {
            get
            {
                _timeout -= World.Current?.Time.DeltaTime ?? 0f;
                return _timeout > 0f && !_predicate();
            }
        }
    }
}
