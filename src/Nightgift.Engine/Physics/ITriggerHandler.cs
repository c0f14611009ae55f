namespace Nightgift.Engine.Physics;

/// <summary>
/// A behaviour that hears of colliders overlapping its object's triggers (or its object's colliders
/// overlapping a trigger): enter once, stay every fixed step while inside, exit once. It implements only
/// the calls it wants.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
