using System.Reflection;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;
using Nightgift.Game;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Contacts reach a behaviour only through the physics folder's handler interfaces, so a behaviour that
/// writes a contact call without its interface would never hear of a contact, and nothing would say so.
/// </summary>
public class ContactHandlerTests
{
    [Theory]
    [InlineData("OnTriggerEnter", typeof(ITriggerHandler))]
    [InlineData("OnTriggerStay", typeof(ITriggerHandler))]
    [InlineData("OnTriggerExit", typeof(ITriggerHandler))]
    [InlineData("OnCollisionEnter", typeof(ICollisionHandler))]
    public void A_behaviour_with_a_contact_call_implements_its_handler(string call, Type handler)
    {
        var assemblies = new[] { typeof(Behaviour).Assembly, typeof(GameSetup).Assembly, typeof(ContactHandlerTests).Assembly };
        var deaf = assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t)
                        && t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(m => m.Name == call)
                        && !handler.IsAssignableFrom(t))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(deaf.Count == 0, $"{string.Join(", ", deaf)} declare {call} but are no {handler.Name}: contacts never reach them");
    }
}
