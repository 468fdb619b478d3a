namespace Host.Screens;

/// The tour was asked to stop (a stop signal) before its last screen.
internal sealed class TourStoppedException() : Exception("the tour was stopped");
