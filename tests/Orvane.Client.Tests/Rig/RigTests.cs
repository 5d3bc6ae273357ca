/*
 * Checks the procedural character rigs: the library of definitions, the animator that poses them,
 * and the handle that plays clips by name. The library and animator tests work on plain objects
 * and pass time steps by hand. The handle tests attach a component to a headless engine through
 * NewHandle, and the transition test then lets engine time run so that clips end and the next one
 * starts. Clips are compared by reference, so they depend on the handle returning the same clip
 * object for a name each time.
 */
using Orvane.Client.Gameplay.Animation;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Quenk.Engine;

namespace Orvane.Client.Tests.Rig;

public sealed class RigTests
{
    [Fact]
    public void Every_character_has_every_state_clip_and_stands_on_its_feet_at_rest()
    {
        for (byte id = 0; id < RigLibrary.CharacterCount; id++)
        {
            RigDefinition rig = RigLibrary.Get(id, 0);
            foreach (CharacterState state in Enum.GetValues<CharacterState>())
            {
                // Clips are looked up by the enum member's name, so a new or renamed state needs a
                // clip of exactly that name for every character.
                Assert.NotNull(rig.GetClip(state.ToString()));
            }

            var animator = new RigAnimator(rig);
            animator.SetAnimation(0, rig.GetClip("Idle")!, true);
            // A step of zero time computes the pose at the start of the clip without advancing it.
            animator.Update(0f);
            RigPose pose = animator.Pose;
            // Y grows downward: the larger of the two shin tips is the lower foot, and half the
            // bone's width is added for the thickness of the leg. The result must lie within 1 of
            // the ground at 0, while the head has a negative y.
            float lowest = Math.Max(pose.Tips[RigLibrary.SHIN_FRONT].Y, pose.Tips[RigLibrary.SHIN_BACK].Y) + (rig.Bones[RigLibrary.SHIN_FRONT].Width / 2f);
            Assert.InRange(lowest, -1f, 1f);
            Assert.True(pose.Tips[RigLibrary.HEAD].Y < -0.8f * rig.Height, "the head is at the top");
        }
    }

    /// <summary>
    /// Glowing means an aura with an alpha above 0. Grade 3 is plain like grade 0, so the look does
    /// not build up with the grade.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Grades_one_and_two_share_the_glowing_rig_and_others_the_plain_one(byte grade, bool glows)
    {
        RigDefinition rig = RigLibrary.Get(3, grade);
        Assert.Equal(glows, rig.Look.Aura.A > 0);
        // Repeated calls return the same definition object, so a change made to one would show on
        // every figure that uses it.
        Assert.Same(rig, RigLibrary.Get(3, grade));
    }

    [Fact]
    public void A_state_is_found_before_an_ability_of_the_same_name_and_an_unknown_name_warns_and_changes_nothing()
    {
        using var engine = new HeadlessEngine();
        SkeletonGraphicsHandle handle = NewHandle(engine);
        var stateClip = handle.GetAnimationForState("Run")!;
        var sameName = new RigClip("Run", 1f, true, new[] { 0f }, new float[]?[RigLibrary.BONE_COUNT], null, null, null, FaceMood.Calm);
        // The clip of the same name goes to the head of the ability list, where a search of that
        // list would meet it first. The state's own clip must still win.
        handle.abilitysAndAnimations.Insert(0, new AbilityToAnimationReference((Orvane.Gameplay.GameplayConfig.Ability.Names)0, sameName));
        handle.PlayAnimationForState("Run", 0);
        Assert.Same(stateClip, handle.GetCurrentAnimation(0));
        Assert.Same(handle.GetAnimationForState("Punch"), handle.abilitysAndAnimations.First(a => a.stateName.ToString() == "Punch").animation);

        using LogCapture log = LogCapture.Begin();
        // An unknown name is logged and the running clip goes on. Its duration is 0, so code that
        // waits for such a clip does not wait at all.
        handle.PlayAnimationForState("Moonwalk", 0);
        Assert.True(log.Contains("Animation not found!"));
        Assert.Same(stateClip, handle.GetCurrentAnimation(0));
        Assert.Equal(0f, handle.GetAnimationDuration("Moonwalk"));
    }

    [Fact]
    public void A_listed_transition_plays_once_before_the_target_loops_and_a_one_shot_returns_to_the_target()
    {
        using var engine = new HeadlessEngine();
        SkeletonGraphicsHandle handle = NewHandle(engine);
        RigClip happy = handle.GetAnimationForState("EmotionHappy")!;
        RigClip idle = handle.GetAnimationForState("Idle")!;
        RigClip wave = handle.GetAnimationForState("Landing")!;
        // The Landing clip merely serves as the bridge here. The entry is matched by the pair of
        // clip playing and clip asked for, happy to idle.
        handle.transitions.Add(new AnimationTransition(happy, idle, wave));

        handle.PlayAnimationForState("EmotionHappy", 0);
        handle.PlayAnimationForState("Idle", 0);
        Assert.Same(wave, handle.GetCurrentAnimation(0));
        // The target is already the idle clip while the bridge is still playing, so the two values
        // differ until the bridge ends.
        Assert.Same(idle, handle.TargetAnimation);
        // The extra 0.05 seconds carries the engine past the end of the clip, so that the change
        // has happened when it is checked.
        engine.RunSeconds(wave.Duration + 0.05);
        Assert.Same(idle, handle.GetCurrentAnimation(0));
        engine.RunSeconds(idle.Duration * 2);
        Assert.Same(idle, handle.GetCurrentAnimation(0));

        RigClip punch = handle.GetAnimationForState("Punch")!;
        // A one-shot does not change the target, which is why idle comes back without being asked
        // for again.
        handle.PlayOneShot(punch, 1);
        Assert.Same(punch, handle.GetCurrentAnimation(0));
        engine.RunSeconds(punch.Duration + 0.05);
        Assert.Same(idle, handle.GetCurrentAnimation(0));
    }

    /// <summary>
    /// The call with zero follows in both rows: the first would fail if zero meant left, the second
    /// if it meant right.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-0.5f, true)]
    public void Flip_follows_the_sign_and_zero_keeps_the_facing(float horizontal, bool facingLeft)
    {
        using var engine = new HeadlessEngine();
        SkeletonGraphicsHandle handle = NewHandle(engine);
        handle.SetFlip(horizontal);
        handle.SetFlip(0f);
        Assert.Equal(facingLeft, handle.FacingLeft);
    }

    /// <summary>
    /// The keys are 0 at 0 s and 10 at 1 s in a clip of 2 s. When it loops, the last second leads
    /// back to the first key, so 1.5 s is halfway from 10 to 0 and gives 5. Without looping the
    /// last key is held and the same time gives 10.
    /// </summary>
    [Fact]
    public void Sampling_eases_between_keys_and_a_looping_clip_eases_back_to_its_first_key()
    {
        var clip = new RigClip("x", 2f, true, new[] { 0f, 1f }, new float[]?[1], null, null, null, FaceMood.Calm);
        float[] keys = { 0f, 10f };
        Assert.Equal(0f, clip.Sample(keys, 0f));
        Assert.Equal(5f, clip.Sample(keys, 0.5f), 3);
        Assert.Equal(10f, clip.Sample(keys, 1f), 3);
        Assert.Equal(5f, clip.Sample(keys, 1.5f), 3);
        var once = new RigClip("y", 2f, false, new[] { 0f, 1f }, new float[]?[1], null, null, null, FaceMood.Calm);
        Assert.Equal(10f, once.Sample(keys, 1.5f));
    }

    [Fact]
    public void Posing_a_rig_allocates_nothing()
    {
        RigDefinition rig = RigLibrary.Get(1, 0);
        var animator = new RigAnimator(rig);
        animator.SetAnimation(0, rig.GetClip("Run")!, true);
        animator.AddAnimation(1, rig.GetClip("Punch")!, false);
        // The warm-up lets first-use work, such as buffers made on demand, happen before the count
        // starts.
        for (int i = 0; i < 10; i++)
        {
            animator.Update(0.016f);
        }

        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Everything in the loop counts, including the clip lookup and the change between Idle and
        // Run at every hundredth step; an allocation added there fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            animator.Update(0.016f);
            if (i % 100 == 0)
            {
                animator.SetAnimation(0, rig.GetClip(i % 200 == 0 ? "Idle" : "Run")!, true);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static SkeletonGraphicsHandle NewHandle(HeadlessEngine engine)
    {
        Node node = engine.Host.Scenes.CreateNode("Figure");
        return node.AddComponent<SkeletonGraphicsHandle>().Init(RigLibrary.Get(0, 0));
    }
}
