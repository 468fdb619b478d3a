/// What a stretch of track asks of the runners.
internal enum SectionKind
{
    Run,
    Crawl,
    Ladder,
    Swim,
    Crouch,
    Jump,
    Slow,
}
