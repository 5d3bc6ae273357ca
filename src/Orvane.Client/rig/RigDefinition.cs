using Quenk.Engine;

namespace Orvane.Client.Rig;

/// <summary>
/// One character's skeleton: its bones (parents before children), the order they are drawn in, its colours
/// and its clips by name. Made once per character and grade and shared by every view of it.
/// </summary>
public sealed class RigDefinition
{
    private readonly Dictionary<string, RigClip> _clips = new(StringComparer.Ordinal);

    public RigDefinition(byte characterId, byte grade, RigBone[] bones, int[] drawOrder, int headBone, RigLook look)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Parent >= i)
            {
                throw new ArgumentException("bone " + bones[i].Name + " comes before its parent", nameof(bones));
            }
        }

        CharacterId = characterId;
        Grade = grade;
        Bones = bones;
        DrawOrder = drawOrder;
        HeadBone = headBone;
        Look = look;
    }

    public byte CharacterId { get; }

    public byte Grade { get; }

    public RigBone[] Bones { get; }

    /// <summary>Bone indices, back to front.</summary>
    public int[] DrawOrder { get; }

    /// <summary>The bone that carries the face.</summary>
    public int HeadBone { get; }

    public RigLook Look { get; }

    /// <summary>Where the root bone's joint rests, from the origin between the feet.</summary>
    public System.Numerics.Vector2 RootPosition { get; init; }

    /// <summary>Rig units from the feet to the top of the head at rest.</summary>
    public float Height { get; init; } = 100f;

    public IReadOnlyDictionary<string, RigClip> Clips => _clips;

    public int IndexOf(string boneName)
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            if (Bones[i].Name == boneName)
            {
                return i;
            }
        }

        throw new ArgumentException("no bone named " + boneName, nameof(boneName));
    }

    public void AddClip(RigClip clip) => _clips[clip.Name] = clip;

    /// <summary>The clip of that name, or null.</summary>
    public RigClip? GetClip(string name) => _clips.TryGetValue(name, out RigClip? clip) ? clip : null;
}

/// <summary>The colours and trimmings that tell characters apart.</summary>
public sealed class RigLook
{
    public Color32 Skin { get; init; } = new(240, 200, 160);

    public Color32 Outline { get; init; } = new(24, 28, 40);

    public Color32 Eyes { get; init; } = new(24, 28, 40);

    /// <summary>Hat, crest or horns over the head.</summary>
    public HeadGear Gear { get; init; }

    public Color32 GearColor { get; init; } = new(240, 200, 60);

    /// <summary>A glow behind the figure for the higher grades (transparent for none).</summary>
    public Color32 Aura { get; init; } = Color32.Transparent;
}

/// <summary>What a character wears on its head.</summary>
public enum HeadGear : byte
{
    None = 0,
    Cap = 1,
    Crest = 2,
    Horns = 3,
    Band = 4,
    Ears = 5,
}
