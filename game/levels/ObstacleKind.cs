/// The obstacles a run section can hold, each built from the obstacle components.
internal enum ObstacleKind
{
    /// A laser beam across the track, sliding up and down; it sends runners back without a life lost.
    Laser,

    /// A pillar sliding across the track and back.
    Stick,

    /// A block going round a rectangle that crosses the track twice.
    SquareMover,

    /// A row of stones over the lanes that drop one after another as the player comes near.
    Stones,

    /// Boxing gloves beside each lane that settle and spin.
    Gloves,

    /// A punching arm beside each lane, turning all the time.
    Punch,
}
