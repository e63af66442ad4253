using System.Numerics;
using Tolvo.Engine;

namespace Project.Player;

/// <summary>Moves an object by the arrow keys while this client controls it. No scene of the card game uses it.</summary>
public sealed class PlayerManager : Component
{
    /// <summary>Units per second.</summary>
    public float speed = 4f;

    private Project.Networking.NetworkIdentity? networkIdentity;

    protected override void Awake() => networkIdentity = GetComponent<Project.Networking.NetworkIdentity>();

    protected override void Update()
    {
        if (networkIdentity?.IsControlling() != true)
            return;
        var step = new Vector3(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"), 0f) * speed * Time.deltaTime;
        transform.position += step;
    }
}
