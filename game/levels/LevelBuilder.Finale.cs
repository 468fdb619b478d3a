/*
 * Lays out the end of the level along z: a floor under the end of the track, a tilted slope, and a
 * level platform with the trigger and finish line. BuildFinale derives each piece from the track's
 * end and the slope's run and rise, so the walking surfaces meet edge to edge. FinishLine and
 * SlopeTiles add the details, the tiles just when the level asks for them. The returned parts go
 * to BuildCameras, which gives the orbit and end points to each camera, so the finale has to be
 * built before the cameras.
 */
using Engine;

/// The finale: the ground where the runners leave their splines, the slope they push up, the
/// platform with the "climb" trigger at its edge, and the points of the win shot.
internal sealed partial class LevelBuilder
{
    /// <summary>
    /// CameraRotate and LastPos are handed to each CameraFollow; Top is the middle of the
    /// platform's front edge, at surface height.
    /// </summary>
    private sealed record FinaleParts(Transform CameraRotate, Transform LastPos, Node PopEffects, Vector3 Top);

    private FinaleParts BuildFinale()
    {
        var finale = new Node("finale");
        var end = _track.EndZ;
        var height = _track.EndHeight;
        var width = 2f * _track.HalfWidth + 2f;

        // Boxes are placed by their centre, so half a unit down puts the surface at the track's
        // end height. It covers z from end - 19 to end + 3, where the slope begins.
        Box(finale, "floor", new Vector3(0f, height - 0.5f, end - 8f), new Vector3(width, 1f, 22f), _materials.Ground)
            .AddComponent<BoxCollider>();

        var rampStart = end + 3f;
        var run = _level.FinaleRampLength;
        var rise = _level.FinaleRampHeight;
        // Unit vector up the slope. A run of 4 and a rise of 3 give (0, 0.6, 0.8) and a slope
        // length of 5.
        var along = new Vector3(0f, rise, run).normalized;
        var slopeLength = MathF.Sqrt(run * run + rise * rise);
        var tilt = Quaternion.LookRotation(along, Vector3.up);
        var normal = tilt * Vector3.up;
        // Half the length up from the foot, then half the thickness in along the normal, so the
        // upper face, not the middle of the box, passes through the foot and the platform's edge.
        var center = new Vector3(0f, height, rampStart) + along * (0.5f * slopeLength) - normal * 0.5f;
        // The extra 0.6 pushes each end 0.3 into its neighbour, so no gap opens at the joints.
        var slope = Box(finale, "slope", center, new Vector3(width, 1f, slopeLength + 0.6f), _materials.Ground);
        slope.Transform.Rotation = tilt;
        slope.AddComponent<BoxCollider>();
        if (_level.FinaleTiles) SlopeTiles(finale, new Vector3(0f, height, rampStart), tilt, slopeLength);

        var topZ = rampStart + run;
        var topHeight = height + rise;
        Box(finale, "top", new Vector3(0f, topHeight - 0.5f, topZ + 10f), new Vector3(width, 1f, 20f), _materials.Ground)
            .AddComponent<BoxCollider>();
        // Reaches from the platform's surface to 3 above it and from 0.5 to 2.5 beyond its edge,
        // so a runner has to come over the top to touch it.
        var climb = Child(finale, "climb", new Vector3(0f, topHeight + 1.5f, topZ + 1.5f));
        climb.Transform.LocalScale = new Vector3(width, 3f, 2f);
        Trigger(climb, "climb");
        FinishLine(finale, new Vector3(0f, topHeight, topZ + 1.5f), width);

        var top = new Vector3(0f, topHeight, topZ);
        var orbit = Child(finale, "cameraRotate", top + new Vector3(_track.HalfWidth + 8f, 5f, 4f));
        var shot = Child(finale, "cameraEnd", top + new Vector3(0f, 3.5f, 14f));
        // Looks back towards the slope and slightly down, from 14 beyond the edge.
        shot.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, -0.2f, -1f), Vector3.up);
        var pop = Child(finale, "popEffects", top + new Vector3(0f, 3f, 3f));
        pop.AddComponent<ParticleSystem>();
        return new FinaleParts(orbit.Transform, shot.Transform, pop, top);
    }

    /// The finish where the runners qualify: a chequered line across the top and a chequered
    /// banner over it on two posts.
    private void FinishLine(Node finale, Vector3 at, float width)
    {
        const float square = 1f;
        const float bannerHeight = 4.5f;
        // Its upper face lies 0.06 above the platform; the dark squares span 0.06 to 0.08, so they
        // rest on it and the two faces do not flicker.
        Box(finale, "finish line", at + new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.06f, 2f * square), _materials.FinishLight);
        var banner = Box(finale, "finish banner", at + new Vector3(0f, bannerHeight, 0f), new Vector3(width + 1f, 2f * square, 0.2f), _materials.FinishLight);
        // Whole squares only, centred by x below. A width of 9.5 gives 9 squares with centres from
        // -4 to 4, and a light strip of 0.25 is left at either end.
        var squares = (int)MathF.Floor(width / square);
        for (var i = 0; i < squares; i++)
        {
            var x = -0.5f * squares * square + (i + 0.5f) * square;
            for (var row = 0; row < 2; row++)
            {
                // Odd cells stay light, showing the box behind; neighbours along and across
                // therefore alternate.
                if ((i + row) % 2 == 1) continue;
                var offset = (row - 0.5f) * square;
                Box(finale, "finish square", at + new Vector3(x, 0.07f, offset), new Vector3(square, 0.02f, square), _materials.FinishDark);
                // Parented to the finale, not the banner, whose scale would stretch it. The offset
                // of -0.12 makes it stand out on the side the runners come from.
                Box(finale, "finish square", banner.Transform.Position + new Vector3(x, offset, -0.12f), new Vector3(square, square, 0.05f), _materials.FinishDark);
            }
        }
        // Each post rises from the platform to 5.5, the banner's upper edge, with its outer side
        // flush with the banner's end.
        foreach (var side in new[] { -1f, 1f })
            Box(finale, "finish post", at + new Vector3(side * (0.5f * width + 0.3f), 0.5f * (bannerHeight + square), 0f),
                new Vector3(0.4f, bannerHeight + square, 0.4f), _materials.FinishDark);
    }

    /// Tiles set flush into the slope, one row per lane; each drops into the slope a moment
    /// after a runner pushes over it.
    private void SlopeTiles(Node finale, Vector3 foot, Quaternion tilt, float slopeLength)
    {
        const int rows = 3;
        const float thickness = 0.2f;
        // Turned like the slope, so in its children's coordinates z runs up the slope and y points
        // out of it.
        var surface = Child(finale, "tiles", foot);
        surface.Transform.Rotation = tilt;
        var length = slopeLength / rows;
        for (var lane = 0; lane < _level.RunnerCount; lane++)
        {
            for (var row = 0; row < rows; row++)
            {
                // Sunk by half its thickness, so its upper face is level with the slope's. A slope
                // length of 15 gives rows centred at 2.5, 7.5 and 12.5, each tile 4.9 long with a
                // gap of 0.1 to the next.
                var tile = Box(surface, "tile", new Vector3(_track.LaneX(lane), -0.5f * thickness, (row + 0.5f) * length),
                    new Vector3(_level.LaneSpacing - 0.2f, thickness, length - 0.1f), _materials.Obstacle);
                tile.AddComponent<BoxCollider>();
                tile.AddComponent<balls>().controller = false;
            }
        }
    }
}
