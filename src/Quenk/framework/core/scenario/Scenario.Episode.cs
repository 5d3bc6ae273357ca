namespace Quenk;

public partial class Scenario
{
    /// <summary>One step of a scenario; it reports its end by calling its own <see cref="OnComplete"/> or <see cref="OnFail"/>.</summary>
    public class Episode
    {
        /// <summary>A callable without arguments and without result.</summary>
        public delegate void Callback();

        /// <summary>Called by the episode when it has completed; the scenario sets it when the stage starts.</summary>
        public Callback? OnComplete;

        /// <summary>Called by the episode when it has failed; the scenario sets it when the stage starts.</summary>
        public Callback? OnFail;

        /// <summary>Begins the episode's work.</summary>
        public virtual void Start()
        {
        }

        /// <summary>Abandons the episode's work; called on every episode whenever the scenario (re)starts.</summary>
        public virtual void Stop()
        {
        }
    }

    /// <summary>A registered episode with the episodes to run after it completes or fails (null: the default).</summary>
    public sealed class EpisodeStage
    {
        public EpisodeStage(Episode episode, Episode? onComplete, Episode? onFail)
        {
            Episode = episode;
            OnComplete = onComplete;
            OnFail = onFail;
        }

        public Episode Episode { get; }

        public Episode? OnComplete { get; }

        public Episode? OnFail { get; }
    }
}
