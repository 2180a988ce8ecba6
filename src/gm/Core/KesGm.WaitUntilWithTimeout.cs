using Engine;

namespace KestrixGM;

public partial class KesGm
{
    /// <summary>A routine wait that ends when the predicate holds or when its time (scaled frame time) runs out.</summary>
    public sealed class WaitUntilWithTimeout : CustomWait
    {
        private readonly Func<bool> _predicate;
        private float _timeout;

        /// <param name="predicate">Ends the wait once it returns true; asked once a frame.</param>
        /// <param name="timeout">Seconds of scaled frame time after which the wait ends anyway.</param>
        /// <exception cref="ArgumentNullException"><paramref name="predicate"/> is null.</exception>
        public WaitUntilWithTimeout(Func<bool> predicate, float timeout)
        {
            ArgumentNullException.ThrowIfNull(predicate);
            _predicate = predicate;
            _timeout = timeout;
        }

        /// <summary>Counts the frame's time off the time-out; true while time is left and the predicate does not hold.</summary>
        public override bool KeepWaiting
        {
            get
            {
                _timeout -= World.Current.Time.Delta;
                return _timeout > 0f && !_predicate();
            }
        }
    }
}
