namespace Bonebrew.Game.Util;

public static partial class Utils
{
    /// <summary>
    /// Calls <see cref="call"/> every <see cref="interval"/> seconds of the owner's frames: each
    /// <see cref="Run"/> adds the frame's scaled time and, when it is strictly past the interval, takes
    /// one interval off and calls, at most once per run.
    /// </summary>
    public sealed class Timer
    {
        public float interval;

        public float time;

        public event Action? call;

        public Timer(float interval = 1f) => this.interval = interval;

        /// <summary>One frame of <paramref name="deltaTime"/> seconds (the engine's frame time when not given); true when it called.</summary>
        public bool Run(float? deltaTime = null)
        {
            time += deltaTime ?? Time.DeltaTime;
            if (time > interval)
            {
                time -= interval;
                call?.Invoke();
                return true;
            }

            return false;
        }

        public void Reset() => time = 0f;
    }
}
