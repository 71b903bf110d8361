using Velmora.Game.Rewards;
using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>How the attempt on a level ended, if it has.</summary>
public enum AttemptOutcome
{
    Driving,
    Failed,
    Finished,
}

/// <summary>What made an attempt fail; the failure popup words its message after it.</summary>
public enum FailureKind
{
    Contact,
    Wall,
    Mine,
    Time,
}

/// <summary>
/// The one owner of an attempt's end: the first of a failure or a finish wins and the other is refused from then
/// on, so a failed attempt never pays or completes and a finished one never fails. A revival reloads the scene,
/// which starts a fresh attempt.
/// </summary>
public sealed partial class Gmanager
{
    public AttemptOutcome outcome { get; private set; }

    /// <summary>What failed the attempt (the first failure counts).</summary>
    public FailureKind fail_kind { get; private set; }

    /// <summary>The attempt has ended one way or the other: the car stays still and the lot pays no more coins.</summary>
    public bool attempt_over => outcome != AttemptOutcome.Driving;

    /// <summary>Claims the attempt for the finish; false when it has already failed.</summary>
    public bool claim_finish()
    {
        if (outcome == AttemptOutcome.Failed) return false;
        outcome = AttemptOutcome.Finished;
        return true;
    }

    /// <summary>Claims the attempt for a failure of that kind; false when it has already finished.</summary>
    private bool claim_failure(FailureKind kind)
    {
        if (outcome == AttemptOutcome.Finished || col.cl is { oneee: true }) return false;
        if (outcome == AttemptOutcome.Driving) fail_kind = kind;
        outcome = AttemptOutcome.Failed;
        return true;
    }

    /// <summary>Lets the car go after a pause, a panel or a view; a car whose attempt has ended stays frozen.</summary>
    public void release_car() => Kinematic(attempt_over);

    /// <summary>
    /// Every way out of a level: the level's loading cover over the last frame, and no banner left standing over the
    /// next screen (the post-interstitial rectangle would stay over the loading scene). The time scale is the
    /// caller's, as each way out sets it.
    /// </summary>
    public static void leave_level(int scene)
    {
        if (gm is { } level) Show(level.loading_panel, true);
        _ads_manager.Instance?.hide_level_banners();
        SceneManager.LoadScene(scene);
    }
}
