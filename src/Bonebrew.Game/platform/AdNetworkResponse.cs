namespace Bonebrew.Game.Platform;

/// <summary>One network's answer within a waterfall: its name, load state, latency and, on failure, the error's code and message.</summary>
public sealed record AdNetworkResponse(string NetworkName, string LoadState, long LatencyMillis, string ErrorCode = "", string ErrorMessage = "");
