/*
 * Carries one performance report, stored under a game without a player.
 */
namespace NimbusGM.Server.Storage;

public sealed record PerformanceReport(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);
