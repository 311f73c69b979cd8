namespace Dating.Platform.Devices;

/// <summary>
/// What a load brings back: the picture to show, the web address a click opens and, for a rewarded video, how long
/// it must stay on screen to count as watched and what it grants.
/// </summary>
public sealed record AdCreative(Picture Picture, string TargetUrl, float WatchSeconds = 0, double RewardAmount = 0, string RewardType = "");
