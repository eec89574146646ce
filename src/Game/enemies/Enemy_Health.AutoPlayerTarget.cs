using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>A scripted soldier as the automatic player sees him: aimed at the chest, alive while he has health.</summary>
public sealed partial class Enemy_Health : IAutoPlayerTarget
{
    /// <summary>Chest height of a standing soldier above his feet, for a body without a spine bone.</summary>
    const float ChestHeight = 1.3f;

    Transform? chest;
    BoxCollider? chestBox;

    /// <summary>The centre of his chest box; it follows the pose (crouched, leaning out of cover).</summary>
    public Vector3 AimPoint
    {
        get
        {
            if (chest == null)
            {
                chest = SceneObject.FindDescendant(SoldierBones.Spine)?.Transform ?? Transform;
                chestBox = chest == Transform ? null : chest.SceneObject.GetComponent<BoxCollider>();
            }
            if (chest == Transform) return Transform.Position + new Vector3(0, ChestHeight, 0);
            return chestBox != null ? chest.TransformPoint(chestBox.center) : chest.Position;
        }
    }

    public bool IsAlive => enemyHealth > 0;

    /// <summary>Every soldier's death is reported to the level manager as a kill.</summary>
    public bool CountsTowardLevel => true;
}
