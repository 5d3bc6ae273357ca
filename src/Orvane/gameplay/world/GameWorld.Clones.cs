using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>
    /// A static copy of <paramref name="character"/> where it stands, registered and announced, on its owner's
    /// team. Its box is solid; its circles are sensors, and it has no foot. It is of the clone category, so the touch handlers of
    /// characters and the ball reach it.
    /// </summary>
    public CharacterClone CreateCloneCharacter(Character character)
    {
        var clone = new CharacterClone(_world, character);
        Config.ICharacterConfig config = character.Config;
        FixtureDef box = GetCharacterFixtureDef(config, config.InitialScale, CollisionCategory.CharacterClone, CollisionCategory.CharacterCloneCollideWith, false);
        box.UserData = clone;
        clone.CreateBody(GetCharacterBodyDef(config.NormalMass), box);
        float h = config.Radius * config.InitialScale;
        clone.AddFixture(WithOffset(GetCircleDef(h * 0.5f, config.Restitution, box.Friction, box.Category, box.Mask, clone, true), new System.Numerics.Vector2(0f, -h)));
        clone.AddFixture(WithOffset(GetCircleDef(h * 0.5f, config.Restitution, box.Friction, box.Category, box.Mask, clone, true), new System.Numerics.Vector2(0f, h)));
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.CharacterClone, clone);
        clone.SetObjectId(SpawnManager.AddObject(record));
        clone.Position = character.Position;
        clone.SetBodyType(BodyType.Static);
        GameplayComponent.OnObjectSpawn(record);
        PostUpdateManager.AddPostUpdate(clone.SelectTeamByOwner);
        return clone;
    }
}
