namespace Nightgift.Engine.Physics;

/// <summary>A behaviour that hears when its object's body first touches another solid one.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
