/*
 * Runs the follow camera over a small, a middling and a large crowd on a straight road, and checks
 * that its zoom settles in the expected range and gets there gradually.
 */
using Game.Levels;
using Game.Tests.Crowd;

namespace Game.Tests.Levels;

public class CrowdFramingTests
{
    [Theory]
    [InlineData(3, 1f, 1f)]
    [InlineData(60, 1.3f, 2f)]
    [InlineData(250, 2f, CrowdFraming.MaxZoom)]
    public void TheFollowShotPullsBackSmoothlyAsFarAsTheCrowdNeeds(int crowd, float least, float most)
    {
        using var f = new CrowdLevel(CrowdLevel.Straight(crowd: crowd, width: 30f));
        var follow = LevelCameraRig.CreateFollow(f.Crowd.Transform);
        var framing = follow.SceneObject.GetComponent<CrowdFraming>()!;
        f.Frames(2);
        var early = framing.Zoom;

        f.RunFor(5f);

        Assert.InRange(framing.Zoom, least, most);
        // A crowd of 3 may keep its first zoom; larger ones must still be growing after frame two.
        Assert.True(early <= framing.Zoom && (early < framing.Zoom || crowd == 3), $"eased from {early} to {framing.Zoom}");
        Assert.Equal(LevelCameraRig.FollowOffset * framing.Zoom, follow.TargetOffset);
    }
}
