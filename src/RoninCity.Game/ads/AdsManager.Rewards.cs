namespace RoninCity.Game.Ads;

public partial class AdsManager
{
    /// <summary>What a rewarded video the player asked for came to, for the run's summary.</summary>
    public readonly record struct RewardOutcome(string Offer, int Level, string Outcome, double At);

    private readonly List<RewardOutcome> _rewardOutcomes = new();

    /// <summary>Raised by <see cref="RewardedAdCompletedCallback"/>: a video was watched to its end. What it gives is the asker's business.</summary>
    public event Action? RewardGiven;

    /// <summary>Every rewarded offer's outcome in this run (the latest few hundred).</summary>
    public IReadOnlyList<RewardOutcome> RewardOutcomes => _rewardOutcomes;

    /// <summary>Keeps what an offer came to ("revived", "skipped", "not filled", "did not play").</summary>
    public void NoteRewardOutcome(string offer, string outcome)
    {
        if (_rewardOutcomes.Count >= 500) _rewardOutcomes.RemoveRange(0, 250);
        _rewardOutcomes.Add(new RewardOutcome(offer, Scenes.CurrentBuildIndex, outcome, Time.RealtimeSinceStartup));
        Log.Info($"Adverts: {offer}: {outcome}");
    }
}
