using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>
/// A component that content writes as a key of its object (<c>rect: { anchor: top }</c>) rather than in its
/// list: one to an object, made first among its components by the key, and reading the key's value itself
/// (<see cref="IObjectKey"/>). The folder that owns the component says so, so content needs not know it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ObjectKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>Reads the value of its object's key (see <see cref="ObjectKeyAttribute"/>).</summary>
internal interface IObjectKey
{
    void BindKey(YamlNode value, BuildContext ctx);
}
