namespace Backend.Local;

/// One recorded event of a player: a report sent through a cloud function, or the stream event a
/// cloud-function call asked for.
public sealed record PlayerEvent(string Name, string Body, DateTimeOffset Time);
