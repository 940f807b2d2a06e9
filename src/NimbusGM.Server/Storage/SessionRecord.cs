namespace NimbusGM.Server.Storage;

/// <summary>One session record as the client sends it: key "k", duration "d", impressions text "i".</summary>
public sealed record SessionRecord(string Key, int Duration, string ImpressionData);
