namespace Bonebrew.Desktop.Hosting;

/// <summary>The publisher layer's part of the run report.</summary>
/// <param name="Consent">"yes", "no" or "unanswered".</param>
/// <param name="ConfigSource">"defaults", "shipped", "stored" or "fetched".</param>
/// <param name="Initialized">Whether the layer finished starting.</param>
/// <param name="EventsRecorded">Analytics events written to the data folder this run.</param>
/// <param name="EventsSent">Events the collector accepted this run.</param>
/// <param name="EventsQueued">Events still waiting for the collector.</param>
internal sealed record PublisherReport(string Consent, string ConfigSource, bool Initialized, int EventsRecorded, int EventsSent, int EventsQueued);
