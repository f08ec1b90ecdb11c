/*
 * Checks on simulated ground that drawing stretches only the bow, and that a killed unit is thrown
 * back while its gear drops as separate bodies. Both tests spawn a unit and step the host once
 * before they read its components. They then act on the unit, step on and compare with values
 * measured beforehand, so those measurements must stay ahead of the action.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Alive;

/// <summary>The shipped units' bows, bodies and gear on solid ground: what a player sees of a fight.</summary>
public sealed class FallenBodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case meets the bodies left
    /// by another.
    /// </summary>
    private readonly BattlefieldFixture field = new();

    public void Dispose() => field.Dispose();

    public static TheoryData<string> Units => new() { "grunt", "raider", "archer", "wisp", "brute", "boss", "soldier-1", "soldier-2", "soldier-3" };

    [Theory]
    [InlineData("archer", "raider")]
    [InlineData("soldier-3", "soldier-1")]
    public void Drawing_bends_the_bow_alone_and_the_release_brings_it_back(string unit, string friend)
    {
        // The target is on the archer's side, so that its own attack does not draw meanwhile.
        var archer = field.Spawn("units/" + unit, Vector3.Zero);
        var target = field.Spawn("units/" + friend, new Vector3(0f, 0f, 6f));
        field.host.Step();
        var bow = (RangedWeapon)archer.GetComponent<UnitAttack>()!.Weapon!;
        var body = archer.transform.Find("model_pivot")!;
        var rootScale = archer.transform.localScale;
        var bodyScale = body.lossyScale;
        // World scale is measured at rest, because the later limits are multiples of it.
        float bowHeight = bow.transform.lossyScale.Y;

        bow.StartAttack(0.5f);
        field.host.StepSeconds(0.5f);
        Assert.Equal(rootScale, archer.transform.localScale);
        Assert.Equal(bodyScale, body.lossyScale);
        // A full draw makes the bow about 1.9 times as tall: a resting scale of 1 must read
        // between 1.85 and 1.95.
        Assert.InRange(bow.transform.lossyScale.Y, 1.85f * bowHeight, 1.95f * bowHeight);

        bow.Attack(target.GetComponent<ITargetable>());
        field.host.StepSeconds(0.4f);
        Assert.Equal(rootScale, archer.transform.localScale);
        Assert.Equal(bowHeight, bow.transform.lossyScale.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void A_strong_blow_knocks_the_body_back_and_its_gear_falls_whole_to_rest_on_the_ground(string unit)
    {
        var obj = field.Spawn("units/" + unit, Vector3.Zero);
        field.host.Step();
        var ragdoll = obj.GetComponent<RagdollController>()!;
        var weapon = obj.GetComponent<UnitAttack>()!.Weapon!;
        var pieces = ragdoll.Attachments.Select(a => a.transform).ToList();
        // No piece may hang under another, or one falling body would carry a second one with it.
        Assert.All(pieces, p => Assert.DoesNotContain(pieces, other => other != p && p.IsChildOf(other)));
        var weaponPiece = pieces.Single(p => weapon.transform == p || weapon.transform.IsChildOf(p));

        // The sword abilities' push: the strongest blow in the game.
        BattlefieldFixture.Kill(obj, new Vector3(0f, 0f, -30f));
        field.host.Step();
        // Each piece must have joined the ragdoll's bodies by the step after death; the split into
        // gear and bones below relies on it.
        Assert.Equal(pieces.Count, ragdoll.Bodies.Count(b => pieces.Contains(b.transform)));
        var start = ragdoll.Bodies.ToDictionary(b => b, b => b.transform.position.Y);
        // Gear is left out of the average, so a weapon flying off can't pass for a body knocked
        // back.
        var bones = ragdoll.Bodies.Where(b => !pieces.Contains(b.transform)).ToList();
        float bodyZ = bones.Average(b => b.transform.position.Z);
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            field.host.Step();
            foreach (var b in ragdoll.Bodies)
            {
                // The rise is taken against each body's own starting height and kept as the peak
                // over 100 steps, so a body that shoots up and lands again is still caught.
                highest = MathF.Max(highest, b.transform.position.Y - start[b]);
            }
        }

        Assert.True(highest < 3f, $"{unit}: a body rose {highest:F1} m");
        // The push points to -Z, so the start minus the end is positive when the body goes the
        // right way: from 0 to -0.5 gives 0.5.
        float knocked = bodyZ - bones.Average(b => b.transform.position.Z);
        Assert.True(knocked > 0.2f, $"{unit}: the blow knocks the body back ({knocked:F2} m)");
        foreach (var piece in pieces)
        {
            var collider = piece.sceneObject.GetComponent<Collider>();
            // A missing collider makes the whole expression null and fails here with a message,
            // which lets the next line use the collider without a check.
            Assert.True(collider?.attachedRigidbody is not null, $"{unit}: {piece.name} falls as a body with a collider");
            Assert.InRange(collider!.bounds.min.Y, -0.05f, 0.5f);
            Assert.InRange(piece.position.Y, -0.05f, 0.5f);
        }

        Assert.NotNull(weaponPiece.sceneObject.GetComponent<Rigidbody>());
    }
}
