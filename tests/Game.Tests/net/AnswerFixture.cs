namespace Game.Tests.Net;

/// <summary>Base of the answer tables of the shop, run and social answers: the profile session of
/// <see cref="ProfilePatchTest"/>.</summary>
public abstract class AnswerTest : ProfilePatchTest;
