namespace MergeDefense.ads;

/// <summary>One rewarded-video request.</summary>
public sealed record AdSlot(string CodeId, bool SupportDeepLink, int ImageWidth, int ImageHeight, string UserId, string MediaExtra, int Orientation);
