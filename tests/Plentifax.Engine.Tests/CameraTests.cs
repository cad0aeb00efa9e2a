/*
 * Drives cameras through whole frames of a headless host and checks where the main camera ends up,
 * and measures the paths and splines that cameras can travel on. Build makes a rig with a desk and
 * a workshop camera, each mapped to an animator state; playing a state makes the rig blend the
 * main camera towards the mapped view. The dolly and spline tests build their own small scenes
 * with straight or regular shapes, so that the expected lengths and positions can be worked out by
 * hand.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// The fields are filled by the scene builder inside Build, so they are set by the time a test
    /// receives the scene.
    /// </summary>
    sealed class Scene
    {
        public Camera main = null!;
        public VirtualCamera desk = null!, workshop = null!;
        public StateDrivenCameraRig rig = null!;
        public Animator views = null!;
    }

    static HeadlessHost Build(out Scene scene)
    {
        var s = new Scene();
        var host = PhysicsTests.Host(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            s.main = cam.AddComponent<Camera>();
            var rigObject = new GameObject("Rig");
            s.views = rigObject.AddComponent<Animator>();
            s.views.AddState("DeskView");
            s.views.AddState("WorkshopView");
            s.rig = rigObject.AddComponent<StateDrivenCameraRig>();
            s.desk = new GameObject("DeskCam", rigObject.transform).AddComponent<VirtualCamera>();
            s.desk.transform.position = new Vector3(0, 2, -10);
            s.desk.lens.fieldOfView = 40;
            s.workshop = new GameObject("WorkshopCam", rigObject.transform).AddComponent<VirtualCamera>();
            s.workshop.transform.position = new Vector3(10, 2, -10);
            s.workshop.lens.fieldOfView = 60;
            s.rig.MapState("DeskView", s.desk);
            s.rig.MapState("WorkshopView", s.workshop);
            s.rig.defaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        });
        // The first frame lets the rig place the main camera, so a test starts with the desk view
        // already showing.
        host.Frame();
        scene = s;
        return host;
    }

    [Fact]
    public void The_rig_blends_the_main_camera_between_two_views_over_the_blend_time()
    {
        using var host = Build(out var s);
        // No state has been played yet, so the animator is in DeskView, the first state added.
        Assert.Equal(s.desk, s.rig.ActiveCamera);
        Assert.Equal(new Vector3(0, 2, -10), s.main.transform.position);
        Assert.Equal(40f, s.main.fieldOfView);

        s.views.Play("WorkshopView");
        host.RunFor(0.5);
        Assert.True(s.rig.IsBlending);
        Assert.Equal(s.workshop, s.rig.ActiveCamera);
        Assert.Equal(5f, s.main.transform.position.X, 2); // eased: half way at half time
        Assert.Equal(50f, s.main.fieldOfView, 1);
        host.RunFor(0.25);
        // After 0.75 s a linear blend would stand at X 7.5; being past 8 shows that the blend
        // slows towards its end.
        Assert.InRange(s.main.transform.position.X, 8f, 9.5f);
        // This brings the total to 1.05 s, past the 1 s blend, so the view must now equal the
        // workshop camera's exactly.
        host.RunFor(0.3);
        Assert.False(s.rig.IsBlending);
        Assert.Equal(new Vector3(10, 2, -10), s.main.transform.position);
        Assert.Equal(60f, s.main.fieldOfView);
    }

    [Fact]
    public void Custom_blends_win_over_the_default_for_their_pair()
    {
        using var host = Build(out var s);
        // A linear blend over 2 s has covered a quarter of the 10 units after 0.5 s, hence 2.5
        // below. The default blend of 1 s would be further along.
        s.rig.AddCustomBlend(s.desk, s.workshop, new CameraBlend(CameraBlendStyle.Linear, 2f));
        // A null first camera stands for whichever camera is being left, so the way back to the
        // desk is a cut.
        s.rig.AddCustomBlend(null, s.desk, CameraBlend.Cut);
        s.views.Play("WorkshopView");
        host.RunFor(0.5);
        Assert.Equal(2.5f, s.main.transform.position.X, 2);
        s.views.Play("DeskView"); // leaving mid-blend: cut straight back
        host.Frame();
        Assert.False(s.rig.IsBlending);
        Assert.Equal(0f, s.main.transform.position.X, 4);

        // Numbered states work the same way, and a state without a camera keeps the view.
        var numbered = new GameObject("Numbered").AddComponent<StateDrivenCameraRig>();
        // This priority puts the numbered rig ahead of the first one, which still shows the desk
        // at X 0, so X 10 below comes from the numbered rig.
        numbered.priority = 20;
        numbered.MapState(3, s.workshop);
        numbered.SetState(3);
        host.Frame();
        numbered.SetState(9);
        host.Frame();
        Assert.Equal(s.workshop, numbered.ActiveCamera);
        Assert.Equal(10f, s.main.transform.position.X, 4);
    }

    [Fact]
    public void Noise_with_amplitude_gain_zero_leaves_the_view_still_and_a_gain_shakes_it()
    {
        using var host = Build(out var s);
        var still = s.main.transform.position;
        var stillRotation = s.main.transform.rotation;
        // The gain has not been touched here, so its starting value must already hold the view
        // still, compared without a tolerance.
        host.RunFor(0.5);
        Assert.Equal(still, s.main.transform.position);
        Assert.Equal(stillRotation, s.main.transform.rotation);

        s.desk.noise.amplitudeGain = 0.3f;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            var offset = s.main.transform.position - still;
            // With a gain of 0.3 the shake may move the view at most 0.3 × 0.16 = 0.048 units from
            // rest.
            Assert.True(offset.Length() <= 0.3f * 0.16f, $"shake too strong: {offset}");
            // The set keeps distinct positions, so its count tells a view that keeps moving from
            // one that jumped once and stayed.
            seen.Add(s.main.transform.position);
        }
        Assert.True(seen.Count > 20, "the view keeps moving");
        Assert.Equal(still, s.desk.transform.position); // the shake never moves the camera's own object

        s.desk.noise.amplitudeGain = 0f;
        host.Frame();
        Assert.Equal(still, s.main.transform.position);
    }

    /// <summary>
    /// Two legs of 10 units meet at a right angle. Straight chords add up to 20, while a curve
    /// through the same three points is longer, which lets the resolution show in the measured
    /// length.
    /// </summary>
    static DollyPath Corner(GameObject go)
    {
        var path = go.AddComponent<DollyPath>();
        path.waypoints = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10)];
        return path;
    }

    [Fact]
    public void The_dolly_path_resolution_sets_how_finely_distances_are_measured()
    {
        DollyPath? path = null;
        using var host = PhysicsTests.Host(() => path = Corner(new GameObject("Path")));
        // One step per segment measures along the straight leg, so a distance of 5 is half of the
        // first 10 units: 0.5 in waypoint units.
        path!.resolution = 1;
        Assert.Equal(20f, path.PathLength, 4); // only the waypoints: straight chords
        Assert.Equal(0.5f, path.ToNativePathUnits(5, PathUnits.Distance), 4);

        // The resolution changes the measured lengths, so the version has to change with it.
        int version = path.version;
        path.resolution = 50;
        Assert.NotEqual(version, path.version);
        float fine = path.PathLength;
        path.resolution = 200;
        // Shorter chords follow the same curve more closely and so measure slightly more, never
        // less; from 50 to 200 steps little is left to gain.
        Assert.InRange(path.PathLength - fine, 0f, 0.01f);
        Assert.True(fine > 20.05f, $"the rounded corner is longer than the chords: {fine}");
        Assert.NotEqual(0.5f, path.ToNativePathUnits(5, PathUnits.Distance), 2);
        Assert.Equal(5f, path.FromPathNativeUnits(path.ToNativePathUnits(5, PathUnits.Distance), PathUnits.Distance), 3);

        // Positions in waypoint units pass through every waypoint.
        Assert.Equal(new Vector3(10, 0, 0), path.EvaluatePosition(1));
        Assert.Equal(new Vector3(10, 0, 10), path.EvaluatePosition(5)); // clamped to the end
        Assert.Equal(1f, path.FindClosestPoint(new Vector3(10.5f, 3, -0.5f)), 2);
        Assert.Equal(0.5f, path.ToNativePathUnits(0.25f, PathUnits.Normalized), 4);
    }

    [Fact]
    public void A_dolly_camera_with_auto_dolly_rides_to_the_point_nearest_its_target()
    {
        VirtualCamera? cam = null;
        GameObject? reference = null;
        using var host = PhysicsTests.Host(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var path = new GameObject("Path").AddComponent<DollyPath>();
            path.waypoints = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0)];
            path.transform.position = new Vector3(0, 3, 0);
            reference = new GameObject("Reference");
            cam = new GameObject("WorkshopCam").AddComponent<VirtualCamera>();
            cam.body = CameraBody.TrackedDolly;
            cam.path = path;
            cam.autoDolly = true;
            cam.follow = reference.transform;
            cam.aim = CameraAim.LookAt;
            cam.lookAt = reference.transform;
        });
        // The path object is raised by 3, so the point nearest to (4, 0, 1) is (4, 3, 0). That is
        // 4 of the first 10 units, or path position 0.4.
        reference!.transform.position = new Vector3(4, 0, 1);
        host.Frame();
        Assert.Equal(0.4f, cam!.pathPosition, 2);
        Assert.Equal(new Vector3(4, 3, 0), Camera.main!.transform.position, new Vec3Near(0.05f));
        // From (4, 3, 0) the target lies in direction (0, -3, 1). A dot product above 0.999 allows
        // an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(Camera.main.transform.forward, Vector3.Normalize(new Vector3(0, -3, 1))) > 0.999f);
    }

    [Fact]
    public void A_spline_is_walked_by_distance_and_tells_the_section_of_a_ratio()
    {
        Spline? line = null, bezier = null, arc = null;
        using var host = PhysicsTests.Host(() =>
        {
            line = new GameObject("Curve").AddComponent<Spline>();
            line.transform.position = new Vector3(0, 0, 5);
            line.points = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0), new Vector3(6, 0, 0)];
            bezier = new GameObject("Bezier").AddComponent<Spline>();
            bezier.type = SplineType.Bezier;
            // At curve parameter 0.5 this Bezier has only reached X = (3 × 0.1 + 3 × 0.2 + 4) / 8,
            // about 0.61. A spline that took the ratio for the parameter would therefore fail the
            // check for X 2 at half way.
            bezier.points = [new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(4, 0, 0)];
            arc = new GameObject("Arc").AddComponent<Spline>();
            // Seven points 30 degrees apart make a half circle of radius 5, whose length is 5π,
            // about 15.7.
            arc.points = Enumerable.Range(0, 7).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 6), 0, MathF.Sin(i * MathF.PI / 6)) * 5).ToArray();
        });
        Assert.Equal(6f, line!.length, 3);
        Assert.Equal(new Vector3(0, 0, 5), line.EvaluatePosition(0));
        Assert.Equal(new Vector3(6, 0, 5), line.EvaluatePosition(1));
        Assert.Equal(3f, line.EvaluatePosition(0.5f).X, 3);
        Assert.Equal(1.5f, line.EvaluatePosition(0.25f).X, 3);
        Assert.Equal(Vector3.UnitX, line.EvaluateTangent(0.3f), new Vec3Near(1e-4f));
        // The sections are 1, 2 and 3 units long out of 6, so they begin at ratios 0, 1/6 and 1/2.
        // A ratio on a boundary belongs to the section it opens, and ratio 1 stays in the last
        // section.
        foreach (var (ratio, section) in new[] { (0f, 0), (0.1f, 0), (1f / 6f, 1), (0.49f, 1), (0.5f, 2), (1f, 2) })
            Assert.True(line.GetSectionIndex(ratio) == section, $"ratio {ratio} is in section {line.GetSectionIndex(ratio)}, not {section}");
        Assert.Equal(0.5f, line.GetSectionStartRatio(2), 4);

        // The handles crowd the start, but equal ratios still cover equal distances.
        Assert.Equal(2f, bezier!.EvaluatePosition(0.5f).X, 2);
        Assert.Equal(1f, bezier.EvaluatePosition(0.25f).X, 2);

        // Tenths of the ratio are tenths of the way along the bend, at its straighter ends too.
        float Along(float from, float to)
        {
            // Adds up 40 short chords, so the distance is measured from the positions alone and
            // does not lean on the spline's own length.
            float sum = 0f;
            for (int k = 0; k < 40; k++)
                sum += Vector3.Distance(arc!.EvaluatePosition(from + (to - from) * k / 40f), arc.EvaluatePosition(from + (to - from) * (k + 1) / 40f));
            return sum;
        }
        for (int i = 0; i < 10; i++)
            Assert.Equal(arc!.length / 10f, Along(i / 10f, (i + 1) / 10f), 2);
        Assert.Equal(MathF.PI * 5, arc!.length, 1);
    }
}

sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance count as equal though their bits differ, so a constant is
    /// the hash that cannot contradict Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
