using Game.Net;

namespace Game.Tests.Net;

/// <summary>Base of the answer tables of the shop, run and social answers: the profile session of
/// <see cref="ProfilePatchTest"/> with the run, shop and shell hooks recorded as well.</summary>
public abstract class AnswerTest : ProfilePatchTest
{
    protected AnswerTest()
    {
        NetHooks.addGoldCoin = (_, n) => Calls.Add($"addGoldCoin {n}");
        NetHooks.addBuff = (target, caster, buffs, figures) => Calls.Add($"addBuff {buffs} [{figures}]{(target == caster ? " self" : "")}");
        NetHooks.changeDress = d => Calls.Add($"changeDress {d.Id}");
        NetHooks.clearElement = () => Calls.Add("clearElement");
        NetHooks.showLoadingNotice = (show, type, title, text) => Calls.Add($"showLoadingNotice {show} {type} [{title}] {text}");
        NetHooks.quitApplication = () => Calls.Add("quitApplication");
        NetHooks.buySuccess = (id, n, p) => Calls.Add($"buySuccess {id} {n} {p}");
        NetHooks.setHonorRewards = r => Calls.Add($"setHonorRewards {r}");
    }
}
