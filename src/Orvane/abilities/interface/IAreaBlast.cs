namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>An ability that blasts the area round its owner when the owner lands (the landing smash).</summary>
public interface IAreaBlast
{
    void DoAOEDamage();
}
