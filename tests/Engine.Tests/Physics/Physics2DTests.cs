/*
 * Tests 2D physics through scene objects: contacts, teleports, body types, child colliders,
 * polygons, edges, bad shapes and repeatability. Ground and Ball build the usual scene, each with
 * a ContactRecorder that keeps the contacts its object hears of. A test then steps the engine a
 * fixed number of frames and checks transforms, recorded contacts or point queries. Expected
 * heights follow from the shapes: the ground box is 1 high and centred on the origin, so its top
 * is at 0.5 and a ball of radius r rests at 0.5 + r.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>Records the contacts its object is told of.</summary>
public sealed class ContactRecorder : Behaviour, IContact2DHandler
{
    public readonly List<Contact2D> begins = new();
    public readonly List<Contact2D> ends = new();

    public void OnContactBegin(Contact2D c) => begins.Add(c);

    public void OnContactEnd(Contact2D c) => ends.Add(c);
}

/// <summary>
/// The engine and the Errors list come from the base class.
/// </summary>
public sealed class Physics2DTests : EngineTestBase
{
    /// <summary>
    /// Has a collider but no Body2D, which makes it static.
    /// </summary>
    private static BoxCollider2D Ground(float width = 10f)
    {
        var o = new SceneObject("ground");
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 1f);
        o.AddComponent<ContactRecorder>();
        return box;
    }

    private static Body2D Ball(string name, Vector2 at, float radius = 0.5f)
    {
        var o = new SceneObject(name);
        // Physics works in x and y only. The odd depth of 7 lets a test see that z is left alone.
        o.transform.position = new Vector3(at.x, at.y, 7f);
        var body = o.AddComponent<Body2D>();
        o.AddComponent<CircleCollider2D>().radius = radius;
        o.AddComponent<ContactRecorder>();
        return body;
    }

    /// <summary>
    /// Works only for objects that were given a recorder; for others the result is null despite the
    /// declared type.
    /// </summary>
    private static ContactRecorder Rec(Component c) => c.GetComponent<ContactRecorder>()!;

    [Fact]
    public void A_circle_dropped_on_a_static_box_comes_to_rest_and_both_sides_hear_the_contact()
    {
        var ground = Ground();
        var ball = Ball("ball", new Vector2(0.25f, 4f));
        engine.StepFrames(240);
        var p = ball.transform.position;
        // Compared to one decimal, since a resting body may sink slightly into the ground: 0.5 for
        // the top of the box plus radius 0.5 gives 1.
        Assert.Equal(1f, p.y, 1);
        Assert.Equal(0.25f, p.x, 2);
        Assert.Equal(7f, p.z);
        Assert.True(ball.velocity.magnitude < 0.05f, $"velocity {ball.velocity}");

        var ballSide = Assert.Single(Rec(ball).begins);
        var groundSide = Assert.Single(Rec(ground).begins);
        // Each side gets the contact from its own view: collider and body are its own, and the
        // other members name the partner. The ground has no body, so its side reports null.
        Assert.Same(ball.GetComponent<CircleCollider2D>(), ballSide.collider);
        Assert.Same(ground, ballSide.otherCollider);
        Assert.Same(ground, groundSide.collider);
        Assert.Same(ball.sceneObject, groundSide.otherObject);
        Assert.Same(ball, ballSide.body);
        Assert.Null(groundSide.body);
        foreach (var c in new[] { ballSide, groundSide })
        {
            // The ball touches the ground straight below its centre, at x 0.25 and the box top of
            // 0.5.
            var point = c.contacts[0].point;
            Assert.True(MathF.Abs(point.x - 0.25f) < 0.05f && MathF.Abs(point.y - 0.5f) < 0.05f, $"contact point {point}");
        }
        // The two normals point in opposite directions, so their dot product is close to -1.
        Assert.True(Vector2.Dot(ballSide.contacts[0].normal, groundSide.contacts[0].normal) < -0.99f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Transform_writes_teleport_and_body_type_switches_apply_at_run_time()
    {
        Ground();
        var ball = Ball("ball", new Vector2(0, 1f));
        engine.StepFrames(30);
        ball.transform.position = new Vector3(3f, 5f, 0f);
        // A single short step: the body must take over the written position, and gravity has time
        // to pull it down only a little from 5.
        Physics2D.Step(0.02f);
        Assert.Equal(3f, ball.position.x, 3);
        Assert.True(ball.position.y > 4.9f, $"y {ball.position.y}");

        // As a static body it hangs in the air for 30 frames. Back to dynamic, it must fall again,
        // which shows that the switch wakes it.
        ball.bodyType = BodyKind2D.Static;
        engine.StepFrames(30);
        Assert.True(ball.transform.position.y > 4.9f);
        ball.bodyType = BodyKind2D.Dynamic;
        engine.StepFrames(30);
        Assert.True(ball.transform.position.y < 4f, $"y {ball.transform.position.y}");

        ball.bodyType = BodyKind2D.Kinematic;
        // Set after the switch to kinematic, replacing the speed gained in the fall. At 1 unit per
        // second, 60 frames move it by about 1 in x, while y must not change because gravity does
        // not act on it.
        ball.velocity = new Vector2(1f, 0f);
        var x = ball.transform.position.x;
        var y = ball.transform.position.y;
        engine.StepFrames(60);
        Assert.Equal(x + 1f, ball.transform.position.x, 1);
        Assert.Equal(y, ball.transform.position.y, 3);
    }

    [Fact]
    public void Disabling_a_collider_removes_its_contacts_and_tells_both_sides()
    {
        var ground = Ground();
        var ball = Ball("ball", new Vector2(0, 1.5f));
        engine.StepFrames(60);
        Assert.Single(Rec(ball).begins);
        // No body moves apart here. Removing the shape must itself end the contact, and the ball,
        // until now at rest, must start to fall.
        ground.enabled = false;
        engine.StepFrames(2);
        Assert.Single(Rec(ball).ends);
        Assert.Single(Rec(ground).ends);
        engine.StepFrames(30);
        Assert.True(ball.transform.position.y < 0f, $"y {ball.transform.position.y}");
    }

    [Fact]
    public void Colliders_on_children_attach_to_the_parent_body_and_follow_scale()
    {
        Ground();
        var ball = Ball("carrier", new Vector2(0, 3f), radius: 0.25f);
        // Leaves the child's circle as the only shape, so the resting height depends on that one
        // alone.
        ball.GetComponent<CircleCollider2D>()!.enabled = false;
        var child = new SceneObject("foot");
        child.transform.SetParent(ball.transform, false);
        child.transform.localPosition = new Vector3(0f, -1f, 0f);
        child.transform.localScale = new Vector3(2f, 2f, 1f);
        var foot = child.AddComponent<CircleCollider2D>();
        foot.radius = 0.25f;
        engine.StepFrames(240);
        Assert.Same(ball, foot.attachedBody);
        // The foot's circle has radius 0.5 after scaling and sits 1 below the body: the body rests at 0.5 + 0.5 + 1.
        Assert.Equal(2f, ball.transform.position.y, 1);
        // The centre of the foot lies 1 below the body, so the query must find it there.
        Assert.Contains(foot, Physics2D.OverlapPoint(new Vector2(0f, ball.transform.position.y - 1f)));
        Assert.Empty(Physics2D.OverlapPoint(new Vector2(5f, 5f)));
    }

    [Fact]
    public void A_concave_polygon_is_split_so_a_ball_falls_into_its_notch_and_point_queries_follow_the_outline()
    {
        // A U shape: the notch between x = -1 and 1 reaches down to y = 0.5, inside the convex hull.
        var u = new SceneObject("u").AddComponent<PolygonCollider2D>();
        u.points = [new(-2, 0), new(2, 0), new(2, 2), new(1, 2), new(1, 0.5f), new(-1, 0.5f), new(-1, 2), new(-2, 2)];
        var ball = Ball("ball", new Vector2(0, 3f), radius: 0.3f);
        engine.StepFrames(240);
        // The notch floor is at 0.5 and the radius is 0.3, so the ball rests at 0.8. Were the
        // convex hull used, it would stop on top, at 2.3.
        Assert.Equal(0.8f, ball.transform.position.y, 1);
        Assert.Equal(0f, ball.transform.position.x, 1);
        Assert.Contains(u, Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // This point is inside the notch: within the hull but outside the outline. The next one,
        // at y 0.25, is in the solid part below the notch floor.
        Assert.DoesNotContain(u, Physics2D.OverlapPoint(new Vector2(0, 1.5f)));
        Assert.Contains(u, Physics2D.OverlapPoint(new Vector2(0, 0.25f)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_ball_rolls_down_a_slanted_edge_without_passing_through_it()
    {
        var edge = new SceneObject("slope").AddComponent<EdgeCollider2D>();
        edge.points = [new(-4, 2), new(4, -2)];
        edge.sceneObject.AddComponent<ContactRecorder>();
        var ball = Ball("ball", new Vector2(-3, 3f), radius: 0.25f);
        engine.StepFrames(90);
        var p = ball.transform.position;
        Assert.True(p.x > -2.5f, $"the ball did not roll: {p}");
        // The edge runs from (-4, 2) to (4, -2), so its height at x is -0.5 * x. The ball starts
        // at x -3, where the edge is at 1.5, and its centre must stay above that line.
        var lineY = -0.5f * p.x;
        Assert.True(p.y > lineY, $"the ball passed through the edge: {p}");
        // Rolling along the edge is one lasting contact, not a new one at each frame.
        Assert.Single(Rec(edge).begins);
    }

    [Fact]
    public void Zero_size_shapes_are_logged_once_and_ignored()
    {
        Ground();
        // Radius 0 here and width 0 below give two bad shapes, hence exactly two messages after
        // 120 frames: one per shape, not one per frame.
        var bad = Ball("flat", new Vector2(0, 3f), radius: 0f);
        var box = new SceneObject("thin").AddComponent<BoxCollider2D>();
        box.size = new Vector2(0f, 1f);
        var ok = Ball("ok", new Vector2(2f, 3f));
        engine.StepFrames(120);
        Assert.Equal(2, Errors.Count(e => e.Contains("zero size")));
        Assert.True(bad.transform.position.y < -5f, "a body without a shape falls through");
        Assert.Equal(1f, ok.transform.position.y, 1);
    }

    [Fact]
    public void Handlers_may_destroy_objects_and_identical_runs_give_identical_results()
    {
        var first = Run();
        // The first engine must be gone before the second is created, so that the second run
        // starts from a fresh world.
        engine.Dispose();
        using var second = Engine.Headless.HeadlessPlatform.CreateEngine();
        var again = Run();
        Assert.Equal(first, again);

        static Vector3[] Run()
        {
            Ground(20f);
            var balls = new List<Body2D>();
            // Four columns 0.7 apart, with radii of 0.3, 0.4 or 0.5, so balls collide with each
            // other on the way down. Ball 5, for example, starts at (-0.3, 6.5) with radius 0.5.
            for (var i = 0; i < 12; i++) balls.Add(Ball("b" + i, new Vector2((i % 4) * 0.7f - 1f, 2f + i * 0.9f), 0.3f + (i % 3) * 0.1f));
            var doomed = balls[5];
            doomed.sceneObject.AddComponent<DestroyOnContact>();
            // Steps whichever engine is current, because the same function serves both runs.
            for (var f = 0; f < 200; f++) Engine.Core.Engine.current!.Step();
            Assert.False(EngineObject.IsAlive(doomed.sceneObject));
            // Destroyed balls are left out, as their transforms can no longer be used. The order
            // of the list stays fixed, so the two arrays can be compared item by item.
            return balls.Where(b => EngineObject.IsAlive(b)).Select(b => b.transform.position).ToArray();
        }
    }
}

/// <summary>Destroys its object at its first contact.</summary>
public sealed class DestroyOnContact : Behaviour, IContact2DHandler
{
    /// <summary>
    /// Destroys the object from within the contact callback, while contacts are being reported,
    /// which is the case the test wants to exercise.
    /// </summary>
    public void OnContactBegin(Contact2D c) => Destroy(sceneObject);

    public void OnContactEnd(Contact2D c) { }
}
