using Engine;

namespace KestrixGM;

public partial class KesGm
{
    /// <summary>A routine wait that ends when the predicate holds or when its time (scaled frame time) runs out.</summary>
    public sealed class WaitUntilWithTimeout : CustomWait
    {
        private readonly Func<bool> _predicate;
        private float _timeout;

        public WaitUntilWithTimeout(Func<bool> predicate, float timeout)
        {
            ArgumentNullException.ThrowIfNull(predicate);
            _predicate = predicate;
            _timeout = timeout;
        }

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
