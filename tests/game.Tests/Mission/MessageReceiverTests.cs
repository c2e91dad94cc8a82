/*
 * Guards the links between messages sent by name and the methods that receive them, which the
 * compiler cannot check. The test looks up every name in Sent on each concrete component type of
 * the game assembly, through MessageCache.Find, and compares the hits with the Receivers table.
 * Adding, renaming or re-typing a receiver therefore means updating that table.
 */
using System.Reflection;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

public class MessageReceiverTests
{
    // Every by-name message the game sends.
    static readonly string[] Sent =
        ["Parking", "DestinationParking", "UnboardingCivilians", "ScoreManager", "PlayerHealth", "MusicOn", "MusicOff"];

    // Receiving type, message, the parameter type it takes (null: none).
    static readonly (Type Type, string Message, Type? Parameter)[] Receivers =
    [
        (typeof(gameManager), "Parking", typeof(int)),
        (typeof(gameManager), "DestinationParking", typeof(int)),
        (typeof(gameManager), "UnboardingCivilians", null),
        (typeof(gameManager), "ScoreManager", typeof(int)),
        (typeof(gameManager), "PlayerHealth", null),
        (typeof(GameMusicONOFF), "MusicOn", null),
        (typeof(GameMusicONOFF), "MusicOff", null),
    ];

    [Fact]
    public void Each_message_the_game_sends_reaches_exactly_its_receivers_among_the_game_components()
    {
        var components = typeof(gameManager).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract);
        var found = new List<(Type, string, Type?)>();
        foreach (var type in components)
            foreach (var message in Sent)
                if (MessageCache.Find(type, message) is MethodInfo m)
                {
                    var ps = m.GetParameters();
                    // Only the first parameter's type is recorded, with null for a method that
                    // takes none.
                    found.Add((type, message, ps.Length == 0 ? null : ps[0].ParameterType));
                }

        // Both sides are sorted alike because reflection order carries no meaning. A missing
        // receiver fails the comparison just as an extra one does.
        Assert.Equal(Receivers.OrderBy(r => r.Type.Name).ThenBy(r => r.Message),
            found.OrderBy(r => r.Item1.Name).ThenBy(r => r.Item2));
    }
}
