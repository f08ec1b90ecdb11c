/*
 * Builds the whole scene from code when Build runs: fixed ground and steps first, then the moving
 * bodies. Body and Bone both make an object with a Rigidbody, Bone adding the colliders and
 * damping a ragdoll part needs. Socket and Hinge then tie two finished bones together, so both
 * bones must exist and stand in place before the call. Positions are passed down as world
 * coordinates, not as offsets from the parent.
 */
using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

/// <summary>
/// The physics gallery, built in code: coins thrown up from the ground, a ragdoll of capsules and
/// joints falling onto a flight of steps, and a pad that lights while a ball rests on it.
/// </summary>
public static class PhysicsGallery
{
    public const string SceneName = "dev/physics-gallery";
    public const int GroundLayer = 8;
    public const int CoinCount = 12;

    public static CodeSceneSource AddTo(CodeSceneSource source) => source.Add(SceneName, Build, inBuild: false);

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new SceneObject("PhysicsGallery");
        Ground(root);
        Steps(root, new Vector3(6, 0, 0));
        var coins = new SceneObject("Coins", root);
        for (int i = 0; i < CoinCount; i++)
        {
            // Four coins to a row, each row higher and further back: coin 5 is column 1, row 1, so
            // it starts at (-5.2, 1.0, -1.2).
            Coin(coins, new Vector3(-6 + ((i % 4) * 0.8f), 0.6f + ((i / 4) * 0.4f), -2 + ((i / 4) * 0.8f)), i);
        }

        BuildRagdoll(root, new Vector3(6.5f, 4.5f, 0));
        var pad = new SceneObject("Pad", root) { layer = 0 };
        // The trigger is 1 high and centred at 0.55, so it spans 0.05 to 1.05 above the ground. A
        // ball of radius 0.3 at rest has its centre at 0.3 and so stays inside.
        pad.transform.position = new Vector3(-6, 0.55f, 5);
        var padTrigger = pad.AddComponent<BoxCollider>();
        padTrigger.size = new Vector3(2, 1, 2);
        padTrigger.isTrigger = true;
        // No renderer is assigned to the lamp, so here only its isLit and color values change.
        pad.AddComponent<GalleryLamp>();

        var ball = Body(root, "PadBall", new Vector3(-6, 3, 5), 1f);
        ball.sceneObject.AddComponent<SphereCollider>().radius = 0.3f;
    }

    /// <summary>A ragdoll: pelvis, chest and head, arms on ball-and-socket joints with cones, legs with hinged knees.</summary>
    public static SceneObject BuildRagdoll(SceneObject parent, Vector3 at)
    {
        var ragdoll = new SceneObject("Ragdoll", parent);
        ragdoll.transform.position = at;
        // Joint pivots below are chosen to sit where neighbouring shapes meet, so moving or
        // resizing a bone means moving its pivot too.
        var pelvis = Bone(ragdoll, "Pelvis", at, 3f, box: new Vector3(0.4f, 0.25f, 0.25f));
        var chest = Bone(ragdoll, "Chest", at + new Vector3(0, 0.45f, 0), 3f, capsule: (0.18f, 0.6f, 1));
        Socket(chest, pelvis, at + new Vector3(0, 0.15f, 0), Vector3.UnitY, 30f, -20f, 20f);
        var head = Bone(ragdoll, "Head", at + new Vector3(0, 0.95f, 0), 1f, sphere: 0.15f);
        Socket(head, chest, at + new Vector3(0, 0.78f, 0), Vector3.UnitY, 40f, -45f, 45f);
        // The side mirrors x for the arms and legs. The upper arm spans 0.25 to 0.65 from the
        // middle and the forearm 0.65 to 1.05, which puts the elbow at 0.65.
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var upperArm = Bone(ragdoll, s + "UpperArm", at + new Vector3(side * 0.45f, 0.6f, 0), 0.8f, capsule: (0.07f, 0.4f, 0));
            Socket(upperArm, chest, at + new Vector3(side * 0.25f, 0.6f, 0), Vector3.UnitX * side, 70f, -30f, 30f);
            var foreArm = Bone(ragdoll, s + "ForeArm", at + new Vector3(side * 0.85f, 0.6f, 0), 0.6f, capsule: (0.06f, 0.4f, 0));
            Hinge(foreArm, upperArm, at + new Vector3(side * 0.65f, 0.6f, 0), Vector3.UnitY, 0f, 120f);
            var thigh = Bone(ragdoll, s + "Thigh", at + new Vector3(side * 0.12f, -0.4f, 0), 1.5f, capsule: (0.09f, 0.5f, 1));
            Socket(thigh, pelvis, at + new Vector3(side * 0.12f, -0.15f, 0), -Vector3.UnitY, 50f, -20f, 20f);
            var shin = Bone(ragdoll, s + "Shin", at + new Vector3(side * 0.12f, -0.9f, 0), 1f, capsule: (0.08f, 0.5f, 1));
            // The range ends at 0, the straight leg it is built with, so the knee folds one way
            // only.
            Hinge(shin, thigh, at + new Vector3(side * 0.12f, -0.65f, 0), Vector3.UnitX, -120f, 0f);
        }

        return ragdoll;
    }

    private static void Ground(SceneObject root)
    {
        var ground = new SceneObject("Ground", root) { layer = GroundLayer };
        // Kept inactive until the mesh is set, so the collider never goes live without its shape.
        ground.SetActive(false);
        var mesh = ground.AddComponent<MeshCollider>();
        const float h = 30f;
        // Two triangles make a square 60 wide at height 0. Their index order makes both
        // right-handed normals point up; swapping two indices would turn one face down.
        mesh.SetMesh([new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)], [0, 2, 1, 0, 3, 2]);
        ground.SetActive(true);
    }

    private static void Steps(SceneObject root, Vector3 at)
    {
        for (int i = 0; i < 4; i++)
        {
            var step = new SceneObject("Step" + i, root) { layer = GroundLayer };
            step.SetActive(false);
            // Each step is a full column from the ground, so its centre lies at half its height:
            // step 3 is 2.1 high and centred at 1.05.
            step.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f + (i * 0.6f), 3f);
            step.transform.position = at + new Vector3(i * 0.6f, (0.3f + (i * 0.6f)) * 0.5f, 0);
            step.SetActive(true);
        }
    }

    private static void Coin(SceneObject parent, Vector3 at, int number)
    {
        var coin = Body(parent, "Coin" + number, at, 0.1f);
        coin.drag = 0.1f;
        var shape = coin.sceneObject.AddComponent<CapsuleCollider>();
        shape.radius = 0.2f;
        // The height is twice the radius, which leaves no straight section, so the capsule
        // collides as a ball.
        shape.height = 0.4f;
        // The toss looks up the Rigidbody on its own object, which Body has already added.
        coin.sceneObject.AddComponent<GalleryCoinToss>();
    }

    private static Rigidbody Body(SceneObject parent, string name, Vector3 at, float mass)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.position = at;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    private static Rigidbody Bone(SceneObject parent, string name, Vector3 at, float mass, Vector3? box = null, (float radius, float height, int direction)? capsule = null, float? sphere = null)
    {
        var obj = new SceneObject(name, parent);
        // Inactive while shape, mass and damping are set, so the bone goes live complete.
        obj.SetActive(false);
        obj.transform.position = at;
        // Callers pass one of the three shapes; with none, the body would have no collider.
        if (box is { } size)
        {
            obj.AddComponent<BoxCollider>().size = size;
        }

        if (capsule is { } c)
        {
            var shape = obj.AddComponent<CapsuleCollider>();
            shape.radius = c.radius;
            shape.height = c.height;
            shape.direction = c.direction;
        }

        if (sphere is { } r)
        {
            obj.AddComponent<SphereCollider>().radius = r;
        }

        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0.5f;
        obj.SetActive(true);
        return rb;
    }

    private static void Socket(Rigidbody limb, Rigidbody to, Vector3 pivot, Vector3 axis, float swing, float lowTwist, float highTwist)
    {
        var joint = limb.sceneObject.AddComponent<CharacterJoint>();
        joint.connectedBody = to;
        // The pivot comes in world space and is stored in the limb's own space, so the limb must
        // already be placed. For the chest, pivot height 0.15 less centre height 0.45 gives an
        // anchor at y -0.3.
        joint.anchor = limb.transform.InverseTransformPoint(pivot);
        // Passed on unconverted, which works because the bones are built unrotated and world and
        // local directions agree.
        joint.axis = axis;
        joint.swingLimit = swing;
        joint.lowTwistLimit = lowTwist;
        joint.highTwistLimit = highTwist;
    }

    private static void Hinge(Rigidbody limb, Rigidbody to, Vector3 pivot, Vector3 axis, float min, float max)
    {
        var joint = limb.sceneObject.AddComponent<HingeJoint>();
        joint.connectedBody = to;
        // The same conversion as in Socket: a shin centred at -0.9 with its knee at -0.65 gets an
        // anchor at y 0.25.
        joint.anchor = limb.transform.InverseTransformPoint(pivot);
        joint.axis = axis;
        joint.minAngle = min;
        joint.maxAngle = max;
    }
}
