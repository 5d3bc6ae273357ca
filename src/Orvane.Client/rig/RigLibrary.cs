/*
 * Builds, on demand, the skeletons and motions that draw the characters. Get folds the grade into
 * two variants, then returns the cached rig or has Build make one under the lock. Build scales one
 * set of ten bones by the character's width and height, works out where the body must sit for the
 * feet to touch the origin, and calls AddClips. AddClips describes the motions through
 * ClipBuilder, which checks key counts before a RigClip is made. Clips are looked up by name:
 * state names for what the body is doing, ability names for gestures.
 */
using System.Numerics;
using Orvane.Client.Gameplay.Animation;
using Quenk.Engine;

namespace Orvane.Client.Rig;

/// <summary>
/// The rigs of the game's characters: one body plan (body, head, two arms and two legs of two parts each)
/// that every character shares, with its own proportions, colours and head gear, and the clips of every
/// character state plus the ability gestures. Rigs are made on first use and cached by character and grade.
/// </summary>
public static class RigLibrary
{
    /// <summary>
    /// These indices address the bone array, the key arrays of a clip and the angles of a pose
    /// alike. A parent needs a lower index than its children, or the RigDefinition constructor
    /// throws; BONE_COUNT has to grow with the list.
    /// </summary>
    public const int BODY = 0;
    public const int HEAD = 1;
    public const int ARM_BACK = 2;
    public const int FOREARM_BACK = 3;
    public const int THIGH_BACK = 4;
    public const int SHIN_BACK = 5;
    public const int THIGH_FRONT = 6;
    public const int SHIN_FRONT = 7;
    public const int ARM_FRONT = 8;
    public const int FOREARM_FRONT = 9;
    public const int BONE_COUNT = 10;

    /// <summary>Abilities with a gesture clip of their own, by ability name: every ability a character can use.</summary>
    public static readonly string[] AbilityClipNames = Enum.GetNames<Orvane.Gameplay.GameplayConfig.Ability.Names>().Where(n => n != "None").ToArray();

    /// <summary>The gestures shared by abilities of one kind: a lunge, a spring, and casting with both hands.</summary>
    private static readonly (string Gesture, string[] Abilities)[] SharedGestures =
    {
        ("Lunge", new[] { "Dash", "DashToCharacter", "FastBallCarrying", "MoveThroughBall" }),
        ("Spring", new[] { "JumpForward", "AdditionalJumps", "Fallout" }),
        ("Cast", new[] { "HomeTeleport", "PortableTeleportPoint", "GravityPoint", "ReverseGravityPoint", "StaticClone", "HideMe", "HideBall", "FreezeBall", "FreezeClosedCharacter", "IncreaseBallSize", "HoldTheGoal", "SwapBall" }),
        ("Hook", new[] { "GetOverHere" }),
    };

    /// <summary>
    /// Read and written only inside the lock in Get, since a Dictionary does not allow reads
    /// alongside a write. Entries are not removed, so a rig lives as long as the process.
    /// </summary>
    private static readonly Dictionary<int, RigDefinition> Cache = new();

    /// <summary>
    /// The position is the character id, modulo the length: id 9 gives 9 % 8 = 1, Ember. Reordering
    /// rows therefore changes who looks like whom. The last two numbers are the width and height
    /// factors.
    /// </summary>
    private static readonly CharacterLook[] Looks =
    {
        new("Bolt", new Color32(58, 124, 232), new Color32(246, 206, 168), HeadGear.Cap, new Color32(250, 206, 64), 1.00f, 1.00f),
        new("Ember", new Color32(226, 78, 62), new Color32(236, 190, 150), HeadGear.Crest, new Color32(255, 160, 40), 0.95f, 1.05f),
        new("Moss", new Color32(72, 170, 92), new Color32(214, 232, 170), HeadGear.Ears, new Color32(124, 206, 120), 1.10f, 0.95f),
        new("Grit", new Color32(238, 142, 48), new Color32(200, 150, 112), HeadGear.Horns, new Color32(246, 240, 222), 1.15f, 0.98f),
        new("Nova", new Color32(150, 92, 218), new Color32(250, 218, 196), HeadGear.Band, new Color32(255, 120, 200), 0.92f, 1.04f),
        new("Frost", new Color32(72, 196, 214), new Color32(226, 238, 250), HeadGear.Cap, new Color32(236, 246, 255), 1.00f, 1.02f),
        new("Pike", new Color32(236, 200, 52), new Color32(244, 204, 160), HeadGear.Crest, new Color32(74, 80, 98), 0.90f, 1.08f),
        new("Onyx", new Color32(78, 84, 104), new Color32(176, 132, 104), HeadGear.Horns, new Color32(226, 64, 80), 1.12f, 1.00f),
    };

    /// <summary>Characters with a rig of their own; other ids get the rig of their id modulo this count.</summary>
    public static int CharacterCount => Looks.Length;

    /// <summary>The display name of a character.</summary>
    public static string NameOf(byte characterId) => Looks[characterId % Looks.Length].Name;

    /// <summary>The main colour of a character, for cards and markers.</summary>
    public static Color32 ColorOf(byte characterId) => Looks[characterId % Looks.Length].Body;

    /// <summary>The rig of a character at a grade (grades 1 and 2 wear the higher grades' glow); made once.</summary>
    public static RigDefinition Get(byte characterId, byte grade)
    {
        // Grades 1 and 2 look alike and so share one rig; any other grade falls back to the plain
        // one.
        byte shownGrade = grade is 1 or 2 ? (byte)2 : (byte)0;
        // The id sits above the low eight bits, which hold the grade: id 3 at grade 1 gives 768 +
        // 2 = 770. Ids 0 and 8 share a look but get separate entries, as each rig carries its own
        // id.
        int key = (characterId << 8) | shownGrade;
        // Building inside the lock means two callers asking for the same new key get the same
        // instance. If Build throws, nothing is cached and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out RigDefinition? rig))
            {
                rig = Build(characterId, shownGrade);
                Cache[key] = rig;
            }

            return rig;
        }
    }

    private static RigDefinition Build(byte characterId, byte grade)
    {
        CharacterLook look = Looks[characterId % Looks.Length];
        float w = look.Width;
        float h = look.Height;
        Color32 body = look.Body;
        Color32 back = body.Scaled(0.72f);
        Color32 skin = look.Skin;
        // A half turn from the parent's direction. The body points up, so limbs hung from it at
        // this angle point down.
        const float down = MathF.PI;

        var bones = new RigBone[BONE_COUNT];
        // Y grows downwards here, so -90 degrees points the body up from its joint. Lengths follow
        // the height factor and thicknesses the width factor.
        bones[BODY] = new RigBone("body", -1, 0f, -MathF.PI / 2f, 26f * h, 22f * w, body);
        // A disc is as wide as its bone is long, so the length takes the mean of both factors:
        // Grit's 1.15 and 0.98 give 30 * 1.065 = 31.95.
        bones[HEAD] = new RigBone("head", BODY, 1.02f, 0f, 30f * ((w + h) / 2f), 30f, skin, BoneShape.Disc);
        bones[ARM_BACK] = new RigBone("armBack", BODY, 0.82f, down - 0.25f, 15f * h, 9f * w, back);
        bones[FOREARM_BACK] = new RigBone("forearmBack", ARM_BACK, 1f, 0.35f, 14f * h, 8f * w, skin.Scaled(0.85f));
        bones[THIGH_BACK] = new RigBone("thighBack", BODY, 0.05f, down - 0.08f, 19f * h, 10f * w, back);
        bones[SHIN_BACK] = new RigBone("shinBack", THIGH_BACK, 1f, 0f, 19f * h, 9f * w, back.Scaled(0.8f));
        bones[THIGH_FRONT] = new RigBone("thighFront", BODY, 0.05f, down + 0.08f, 19f * h, 10f * w, body.Scaled(0.9f));
        bones[SHIN_FRONT] = new RigBone("shinFront", THIGH_FRONT, 1f, 0f, 19f * h, 9f * w, body.Scaled(0.7f));
        bones[ARM_FRONT] = new RigBone("armFront", BODY, 0.82f, down + 0.25f, 15f * h, 9f * w, body);
        bones[FOREARM_FRONT] = new RigBone("forearmFront", ARM_FRONT, 1f, -0.35f, 14f * h, 8f * w, skin);

        // Back limbs come first and the front arm last, so a raised front arm passes over the
        // face. Each bone has to appear once.
        int[] order = { ARM_BACK, FOREARM_BACK, THIGH_BACK, SHIN_BACK, BODY, THIGH_FRONT, SHIN_FRONT, HEAD, ARM_FRONT, FOREARM_FRONT };
        // The thighs rest 0.08 radians either side of straight down, so the cosine turns the leg's
        // length into its vertical reach: 38 * cos 0.08 is about 37.88 at height factor 1.
        float legs = (bones[THIGH_FRONT].Length + bones[SHIN_FRONT].Length) * MathF.Cos(0.08f);
        var rig = new RigDefinition(characterId, grade, bones, order, HEAD, new RigLook
        {
            Skin = skin,
            Gear = look.Gear,
            GearColor = look.GearColor,
            Aura = grade == 0 ? Color32.Transparent : new Color32(255, 214, 90, 60),
        })
        {
            // Lifts the body joint until the soles rest at y 0. With both factors at 1, -37.88 +
            // 1.3 - 4.5 = -41.08: the hips attach 1.3 up the body, and half the shin's width is
            // its rounded end below the ankle.
            RootPosition = new Vector2(0f, -legs + (bones[BODY].Length * bones[THIGH_FRONT].Attach) - (bones[SHIN_FRONT].Width * 0.5f)),
            Height = legs + bones[BODY].Length + bones[HEAD].Length + 6f,
        };
        // Clips hold angles relative to rest, so the same key values fit every character's
        // proportions.
        AddClips(rig);
        return rig;
    }

    private static void AddClips(RigDefinition rig)
    {
        // Two keys are enough for a loop, because Sample eases from the last key back to the first
        // over the time left. The root goes from 0 to 1.6 in 0.8 seconds and returns by 1.6.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.Idle), 1.6f, true, 0f, 0.8f)
            .Root(y: new[] { 0f, 1.6f })
            .Bone(ARM_BACK, -0.05f, 0.06f).Bone(ARM_FRONT, 0.05f, -0.06f)
            .Bone(HEAD, 0f, 0.05f).Build());

        // Front and back thighs use the same keys two places apart, a quarter of a second or half
        // a stride. The constant tilt still needs four values, one per key time. Negative thigh
        // angles swing the leg towards positive x.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.Run), 0.5f, true, 0f, 0.125f, 0.25f, 0.375f)
            .Root(y: new[] { 0f, -3f, 0f, -3f }, tilt: new[] { 0.18f, 0.18f, 0.18f, 0.18f })
            .Bone(THIGH_FRONT, -0.85f, 0f, 0.75f, 0f).Bone(SHIN_FRONT, 0.25f, 1.1f, 0.35f, 0.2f)
            .Bone(THIGH_BACK, 0.75f, 0f, -0.85f, 0f).Bone(SHIN_BACK, 0.35f, 0.2f, 0.25f, 1.1f)
            .Bone(ARM_FRONT, 0.8f, 0f, -0.8f, 0f).Bone(FOREARM_FRONT, -0.9f, -0.6f, -0.9f, -0.6f)
            .Bone(ARM_BACK, -0.8f, 0f, 0.8f, 0f).Bone(FOREARM_BACK, -0.9f, -0.6f, -0.9f, -0.6f)
            .Face(FaceMood.Effort).Build());

        // Does not loop and ends on its tucked pose, which RigAnimator holds until another clip
        // takes the track.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.Jump), 0.35f, false, 0f, 0.15f, 0.35f)
            .Root(y: new[] { 0f, -5f, -4f })
            .Bone(THIGH_FRONT, -0.2f, -1.0f, -0.8f).Bone(SHIN_FRONT, 0.3f, 1.7f, 1.3f)
            .Bone(THIGH_BACK, -0.1f, -0.6f, -0.4f).Bone(SHIN_BACK, 0.3f, 1.4f, 1.1f)
            .Bone(ARM_FRONT, 0f, -2.5f, -2.3f).Bone(ARM_BACK, 0f, -2.2f, -2.0f).Build());

        // Positive root y is down, so the body sinks by 7 at 0.1 seconds; the zero keys at the end
        // bring it back to rest.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.Landing), 0.3f, false, 0f, 0.1f, 0.3f)
            .Root(y: new[] { 0f, 7f, 0f })
            .Bone(THIGH_FRONT, -0.7f, -1.0f, 0f).Bone(SHIN_FRONT, 1.2f, 1.8f, 0f)
            .Bone(THIGH_BACK, -0.5f, -0.8f, 0f).Bone(SHIN_BACK, 1.0f, 1.6f, 0f)
            .Bone(ARM_FRONT, -0.6f, -0.4f, 0f).Bone(ARM_BACK, 0.5f, 0.4f, 0f).Build());

        // The second pair of keys repeats the first, giving two hops of 9 units per 0.8 second
        // loop with the arms held overhead.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.EmotionHappy), 0.8f, true, 0f, 0.2f, 0.4f, 0.6f)
            .Root(y: new[] { 0f, -9f, 0f, -9f })
            .Bone(ARM_FRONT, -2.6f, -2.95f, -2.6f, -2.95f).Bone(FOREARM_FRONT, 0.2f, -0.3f, 0.2f, -0.3f)
            .Bone(ARM_BACK, -2.4f, -2.8f, -2.4f, -2.8f).Bone(FOREARM_BACK, 0.2f, -0.3f, 0.2f, -0.3f)
            .Bone(THIGH_FRONT, 0f, -0.3f, 0f, -0.3f).Bone(SHIN_FRONT, 0f, 0.6f, 0f, 0.6f)
            .Face(FaceMood.Happy).Build());

        // The first keys are not at rest, so starting this clip would jump if RigAnimator did not
        // mix from the old pose on track 0.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.EmotionSad), 1.4f, true, 0f, 0.7f)
            .Root(y: new[] { 2f, 3f }, tilt: new[] { 0.2f, 0.24f })
            .Bone(HEAD, 0.35f, 0.45f).Bone(ARM_FRONT, 0.15f, 0.1f).Bone(ARM_BACK, -0.1f, -0.15f)
            .Bone(FOREARM_FRONT, 0.3f, 0.3f).Bone(FOREARM_BACK, -0.3f, -0.3f)
            .Face(FaceMood.Sad).Build());

        // The two keys mirror each other, and the ease back to the first closes the sway from side
        // to side.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.Stunned), 0.9f, true, 0f, 0.45f)
            .Root(tilt: new[] { -0.22f, 0.22f })
            .Bone(HEAD, 0.25f, -0.25f).Bone(ARM_FRONT, 0.4f, -0.3f).Bone(ARM_BACK, -0.3f, 0.4f)
            .Bone(FOREARM_FRONT, 0.5f, 0.2f).Bone(FOREARM_BACK, 0.2f, 0.5f)
            .Bone(THIGH_FRONT, -0.15f, 0.1f).Bone(THIGH_BACK, 0.1f, -0.15f)
            .Face(FaceMood.Dizzy).Build());

        // Each side's arm and leg keys are swapped against the other's, so the limbs wave in turn
        // instead of together.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.FlyUp), 0.6f, true, 0f, 0.3f)
            .Root(tilt: new[] { -0.05f, 0.05f })
            .Bone(ARM_FRONT, -2.85f, -2.65f).Bone(ARM_BACK, -2.65f, -2.85f)
            .Bone(THIGH_FRONT, 0.3f, 0.4f).Bone(THIGH_BACK, 0.4f, 0.3f).Bone(SHIN_FRONT, 0.4f, 0.5f).Bone(SHIN_BACK, 0.5f, 0.4f)
            .Face(FaceMood.Effort).Build());

        rig.AddClip(new ClipBuilder(nameof(CharacterState.FlyDown), 0.5f, true, 0f, 0.25f)
            .Root(tilt: new[] { 0.08f, -0.08f })
            .Bone(ARM_FRONT, -1.5f, -2.3f).Bone(ARM_BACK, -2.3f, -1.5f)
            .Bone(FOREARM_FRONT, -0.4f, 0f).Bone(FOREARM_BACK, 0f, -0.4f)
            .Bone(THIGH_FRONT, -0.5f, -0.2f).Bone(THIGH_BACK, -0.2f, -0.5f).Bone(SHIN_FRONT, 0.7f, 0.4f).Bone(SHIN_BACK, 0.4f, 0.7f)
            .Face(FaceMood.Dizzy).Build());

        // Keys no bones, which leaves the whole rig at rest. The duration stays above zero so that
        // RigAnimator can wrap its time.
        rig.AddClip(new ClipBuilder(nameof(CharacterState.None), 0.1f, true, 0f).Build());

        // Legs are not keyed, so on the upper track they keep the motion of the track below. The
        // arm's rest of 0.25 past straight down less 1.75 leaves it about 0.07 radians off level,
        // before the tilt.
        rig.AddClip(new ClipBuilder("Punch", 0.35f, false, 0f, 0.1f, 0.35f)
            .Root(tilt: new[] { 0f, 0.25f, 0f })
            .Bone(ARM_FRONT, 0f, -1.75f, 0f).Bone(FOREARM_FRONT, 0f, 0.3f, 0f)
            .Bone(ARM_BACK, 0f, 0.5f, 0f).Face(FaceMood.Effort).Build());

        // No face is set, so it stays Calm, and RigAnimator then keeps the lower track's face when
        // this plays above it.
        rig.AddClip(new ClipBuilder("CatchThrow", 0.45f, false, 0f, 0.18f, 0.45f)
            .Root(tilt: new[] { 0f, -0.2f, 0.1f })
            .Bone(ARM_FRONT, 0f, -2.9f, -1.4f).Bone(ARM_BACK, 0f, -2.7f, -1.2f)
            .Bone(FOREARM_FRONT, 0f, 0.4f, 0f).Bone(FOREARM_BACK, 0f, 0.4f, 0f).Build());

        // Dips and draws the arms back for 0.15 seconds, then swings them up; the legs return to
        // rest while the arms finish raised.
        rig.AddClip(new ClipBuilder("Toss", 0.4f, false, 0f, 0.15f, 0.4f)
            .Root(y: new[] { 0f, 4f, 0f })
            .Bone(ARM_FRONT, 0f, 0.6f, -2.6f).Bone(ARM_BACK, 0f, 0.6f, -2.4f)
            .Bone(THIGH_FRONT, 0f, -0.6f, 0f).Bone(SHIN_FRONT, 0f, 1.0f, 0f).Build());

        // Has no root keys, so the shift and tilt of the track below show through. The arms end
        // stretched out, not at rest.
        rig.AddClip(new ClipBuilder("Stun", 0.4f, false, 0f, 0.12f, 0.4f)
            .Bone(ARM_FRONT, 0f, -1.6f, -1.5f).Bone(FOREARM_FRONT, 0f, -0.1f, 0f)
            .Bone(ARM_BACK, 0f, -1.4f, -1.3f).Face(FaceMood.Effort).Build());

        // Gives each ability a clip under its own name, so a caller can look it up without knowing
        // which gesture it shares. AddClip replaces by name, so an ability listed twice would keep
        // the later gesture.
        foreach ((string gesture, string[] abilities) in SharedGestures)
        {
            foreach (string ability in abilities)
            {
                // A gesture without a case of its own in the switch, as "Cast" is, takes the
                // default shape.
                rig.AddClip(Gesture(gesture, ability));
            }
        }
    }

    /// <summary>The one-shot clip <paramref name="name"/> in the shape of a shared gesture.</summary>
    private static RigClip Gesture(string gesture, string name) => gesture switch
    {
        "Lunge" => new ClipBuilder(name, 0.35f, false, 0f, 0.1f, 0.35f)
            .Root(tilt: new[] { 0f, 0.35f, 0f })
            .Bone(ARM_FRONT, 0f, 1.2f, 0f).Bone(ARM_BACK, 0f, 1.4f, 0f)
            .Bone(THIGH_FRONT, 0f, -0.7f, 0f).Bone(SHIN_BACK, 0f, 0.8f, 0f).Face(FaceMood.Effort).Build(),
        "Spring" => new ClipBuilder(name, 0.4f, false, 0f, 0.12f, 0.4f)
            .Root(y: new[] { 0f, -3f, 0f }, tilt: new[] { 0f, 0.15f, 0f })
            .Bone(ARM_FRONT, 0f, -2.6f, 0f).Bone(ARM_BACK, 0f, -2.4f, 0f)
            .Bone(THIGH_FRONT, 0f, -0.8f, 0f).Bone(SHIN_FRONT, 0f, 1.1f, 0f).Face(FaceMood.Effort).Build(),
        "Hook" => new ClipBuilder(name, 0.4f, false, 0f, 0.14f, 0.4f)
            .Root(tilt: new[] { 0f, 0.2f, 0f })
            .Bone(ARM_FRONT, 0f, -1.57f, 0f).Bone(FOREARM_FRONT, 0f, 0f, 0f)
            .Bone(ARM_BACK, 0f, 0.8f, 0f).Face(FaceMood.Effort).Build(),
        _ => new ClipBuilder(name, 0.45f, false, 0f, 0.15f, 0.45f)
            .Root(tilt: new[] { 0f, -0.1f, 0f })
            .Bone(ARM_FRONT, 0f, -2.0f, 0f).Bone(ARM_BACK, 0f, -1.8f, 0f)
            .Bone(FOREARM_FRONT, 0f, -0.5f, 0f).Bone(FOREARM_BACK, 0f, -0.5f, 0f).Face(FaceMood.Effort).Build(),
    };

    /// <summary>
    /// Width scales the thickness of body and limbs, Height their lengths; 1 keeps the base sizes
    /// in Build.
    /// </summary>
    private sealed record CharacterLook(string Name, Color32 Body, Color32 Skin, HeadGear Gear, Color32 GearColor, float Width, float Height);

    /// <summary>
    /// Collects the keys of one clip by chained calls. Use one builder per clip: Build hands over
    /// its arrays without copying, so a later Bone call would alter the clip already made.
    /// </summary>
    private sealed class ClipBuilder
    {
        private readonly string _name;
        private readonly float _duration;
        private readonly bool _loop;
        private readonly float[] _times;
        /// <summary>
        /// A null entry means the clip does not key that bone, so RigAnimator leaves its angle as
        /// rest or the lower track set it.
        /// </summary>
        private readonly float[]?[] _bones = new float[]?[BONE_COUNT];
        private float[]? _x;
        private float[]? _y;
        private float[]? _tilt;
        private FaceMood _face;

        /// <summary>
        /// The times come first because the later calls check their keys against them. They must
        /// start at 0, which RigClip enforces, and ascend up to the duration.
        /// </summary>
        public ClipBuilder(string name, float duration, bool loop, params float[] times)
        {
            _name = name;
            _duration = duration;
            _loop = loop;
            _times = times;
        }

        /// <summary>
        /// Expects an index below BONE_COUNT; a second call for the same bone replaces its keys.
        /// </summary>
        public ClipBuilder Bone(int bone, params float[] keys)
        {
            _bones[bone] = Checked(keys);
            return this;
        }

        /// <summary>
        /// Sets all three channels at once, so a second call would clear those it leaves out. A
        /// null channel is not keyed.
        /// </summary>
        public ClipBuilder Root(float[]? x = null, float[]? y = null, float[]? tilt = null)
        {
            _x = x == null ? null : Checked(x);
            _y = y == null ? null : Checked(y);
            _tilt = tilt == null ? null : Checked(tilt);
            return this;
        }

        public ClipBuilder Face(FaceMood face)
        {
            _face = face;
            return this;
        }

        public RigClip Build() => new(_name, _duration, _loop, _times, _bones, _x, _y, _tilt, _face);

        /// <summary>
        /// Stops a miscounted clip while the rig is being built instead of letting Sample read past
        /// the keys during play. Two keys for Punch's three times would throw "Punch: 2 keys for 3
        /// times".
        /// </summary>
        private float[] Checked(float[] keys) =>
            keys.Length == _times.Length ? keys : throw new ArgumentException(_name + ": " + keys.Length + " keys for " + _times.Length + " times");
    }
}
