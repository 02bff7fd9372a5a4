/*
 * Compares the positions held by a PositionMirror with those read from the bodies of its list,
 * under random changes and in one scripted case. Follow takes the list's current span and answers
 * whether the mirror may be read; Positions is meaningful only after it returns true. Bodies move
 * and lists change between calls without the test telling the mirror, so Follow has to notice list
 * changes itself.
 */
using Game.Battle;

namespace Game.Tests.Sim;

/// <summary>The side-by-side copy of a list's positions against the bodies' own, whatever is done to the lists.</summary>
public sealed class PositionMirrorTests : GameTest
{
    [Fact]
    public void AFollowedMirrorReadsAsItsListsBodiesThroughMovesEntriesLeavesAndBodiesChangingLists()
    {
        var random = new Random(48);
        // Twelve bodies over three lists make shared and repeated membership common, which is
        // where a mirror is most easily wrong.
        var bodies = Enumerable.Range(0, 12).Select(_ => new ActorBase()).ToArray();
        var lists = new[] { new List<ActorBase>(), new List<ActorBase>(), new List<ActorBase>() };
        var mirrors = new[] { new PositionMirror(), new PositionMirror(), new PositionMirror() };
        for (var step = 0; step < 20_000; step++)
        {
            var list = lists[random.Next(lists.Length)];
            var body = bodies[random.Next(bodies.Length)];
            switch (random.Next(9))
            {
                case 0 or 1 or 2:
                    // Raw values spread over the whole non-negative range, so the exact comparison
                    // below would show any lost bit. This case and the next two write the position
                    // in different ways, and each must reach the mirror.
                    body.logicPosition = new FixVector2(Fix64.FromRaw(random.NextInt64()), Fix64.FromRaw(random.NextInt64()));
                    break;
                case 3:
                    body.SetPosition(new FixVector2(random.Next(-50, 50), random.Next(-50, 50)));
                    break;
                case 4:
                    body.logicPosition += new FixVector2(Fix64.One, -Fix64.One);
                    break;
                case 5:
                    // Moving between lists, as a room change does; sometimes into a second list while still in the
                    // first, or twice into one.
                    if (random.Next(3) != 0)
                    {
                        foreach (var other in lists)
                        {
                            // Remove takes out only the first entry, so a body listed twice can
                            // stay listed once even on this path.
                            other.Remove(body);
                        }
                    }

                    list.Insert(random.Next(list.Count + 1), body);
                    break;
                case 6:
                    list.Remove(body);
                    break;
                case 7:
                    // Swapping the ends keeps the count and the members, so a mirror that checked
                    // only those would return positions in the wrong order.
                    if (list.Count > 1)
                    {
                        (list[0], list[^1]) = (list[^1], list[0]);
                    }

                    break;
                default:
                    var i = random.Next(lists.Length);
                    if (random.Next(40) == 0)
                    {
                        // A list set anew in the same place.
                        lists[i] = [.. lists[i]];
                    }

                    var listed = lists[i];
                    // The span views the list's present backing array and goes stale once the list
                    // grows or is replaced, so it is taken after the possible replacement and used
                    // at once.
                    var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(listed);
                    var twice = listed.Distinct().Count() != listed.Count;
                    var trusted = mirrors[i].Follow<ActorBase>(span);
                    // The answer must be right both ways: false for any repeated body, true for
                    // every other list, the empty one included.
                    Assert.Equal(!twice, trusted);
                    if (trusted)
                    {
                        Assert.Equal(listed.Select(b => b.logicPosition), mirrors[i].Positions.ToArray());
                    }

                    break;
            }
        }
    }

    [Fact]
    public void ABodyListedTwiceLeavesItsListUnmirroredUntilTheListChanges()
    {
        var a = new ActorBase();
        var b = new ActorBase();
        var list = new List<ActorBase> { a, b, a };
        var mirror = new PositionMirror();
        Assert.False(mirror.Follow<ActorBase>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)));
        // Asking again about the unchanged list must give the same refusal; having seen the list
        // before does not make it acceptable.
        Assert.False(mirror.Follow<ActorBase>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)));

        list.RemoveAt(2);
        a.logicPosition = new FixVector2(3, 4);
        Assert.True(mirror.Follow<ActorBase>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)));
        // This write comes after Follow and no further call is made, so the mirror has to receive
        // it from the body itself.
        a.logicPosition = new FixVector2(5, 6);
        Assert.Equal([new FixVector2(5, 6), b.logicPosition], mirror.Positions.ToArray());
    }
}
