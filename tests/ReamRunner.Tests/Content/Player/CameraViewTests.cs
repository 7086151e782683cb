/*
 * Projects the eight corners of a box as large as the largest roll through the built camera, with
 * the roll in the middle and against either side, and checks that they land on the screen. It then
 * checks that road further ahead shows above the roll. The screen size is set on the test world
 * before the rig is built, so each size gets its own camera and pixel bounds.
 */
using ReamRunner.Content.Levels;
using ReamRunner.Content.Players;
using ReamRunner.Gameplay.Steering;

namespace ReamRunner.Tests.Content.Player;

/// <summary>The shipped camera rig on its track pose, looking at a roll of the largest size the game allows.</summary>
public class CameraViewTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(2160, 3840)]
    [InlineData(480, 640)]
    [InlineData(640, 480)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void A_largest_roll_against_either_side_stays_whole_on_screen_with_the_road_ahead_above_it(int width, int height)
    {
        _t.SetScreen(width, height);
        var cam = CameraRigBuilder.Build().cam!;
        float diameter = new CoreConfig().maxPlayerScale;
        float halfWidth = PlayerTemplate.RollWidth * 0.5f;

        foreach (float side in new[] { -SInputHandler.CorridorHalfWidth, 0f, SInputHandler.CorridorHalfWidth })
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number pick the side, the height and the depth:
                // corner 5 (binary 101) is the right side, on the ground, at the far half of the
                // roll.
                var p = new Vector3(side + ((corner & 1) == 0 ? -halfWidth : halfWidth), (corner & 2) == 0 ? 0f : diameter,
                    (corner & 4) == 0 ? -diameter * 0.5f : diameter * 0.5f);
                var s = cam.WorldToScreenPoint(p);
                // A point behind the camera can still project inside the screen rectangle, so Z
                // must be positive as well.
                Assert.True(s.Z > 0 && s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height, $"roll corner {p} at {s} on {width}×{height}");
            }

        // Ten metres of road beyond the roll show above its top.
        float rollTop = cam.WorldToScreenPoint(new Vector3(0f, diameter, diameter * 0.5f)).Y;
        var ahead = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // Screen Y grows downwards here: zero is the top edge, and a smaller value lies higher.
        Assert.True(ahead.Y >= 0 && ahead.Y < rollTop, $"road ahead at {ahead.Y}, roll top at {rollTop} on {width}×{height}");
    }
}
