namespace Ridgeline.Game.Ads;

/// <summary>
/// A component whose buttons ask for a reward. Once a button is wired through the ad
/// manager (<see cref="AdsManagers.PaysThrough"/>), the same click runs the request and then
/// the manager's video: the request only sets its flag and shows no video of its own, so one
/// click plays one video, and a refused one leaves nothing behind.
/// </summary>
internal interface IRewardRequester
{
    /// <summary>Set when the ad manager's video, started after the request, is the one that plays.</summary>
    bool PaidByAdManager { get; set; }
}
