using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>A drone kind and the model it wears.</summary>
public sealed class UAVSkinData
{
    public EUAVType uavType;
    public Prefab? uavSkin;
}

/// <summary>Dresses a drone on its first frame in the model of its kind, then switches itself off.</summary>
public sealed class UAVSkinController : Component
{
    public Transform? modelParent;
    public List<UAVSkinData> uavSkinsList = new();
    /// <summary>The skin's turn under the model parent, in degrees.</summary>
    public Vector3 skinLocalRotation = new(0f, -90f, 0f);

    protected override void Start()
    {
        var drone = GetComponent<UAVController>();
        var kind = drone?.UAVType ?? EUAVType.EUAVT_Bullet;
        foreach (var skin in uavSkinsList)
        {
            if (skin?.uavSkin == null || skin.uavType != kind) continue;
            var model = skin.uavSkin.Instantiate(World, modelParent ?? Transform);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = MathEx.Euler(skinLocalRotation);
            break;
        }
        uavSkinsList.Clear();
        Enabled = false;
    }
}
