using Sandbox.Core;

namespace Sandbox.Features.Equipment;

// The three recycle switches. The drops themselves are recycled where they are granted (Grant.Drop).
internal sealed partial class EquipmentFeature
{
    private void RegisterRecycling(Dispatcher dispatcher)
    {
        dispatcher.Register("get_huishou", 0, r =>
        {
            var on = database.Run(db => Store.Recycling(db, r.AccountId));
            r.Reply("get_huishou|" + string.Join('|', on.Select(s => s ? "1" : "0")));
        });
        dispatcher.Register("zidong_huishou", 2, SetRecycling);
    }

    // The client echoes back a switch that the settings reply changed; storing the same state
    // again is harmless.
    private void SetRecycling(Request r)
    {
        if (r.Integer(0) is not { } quality || quality < 0 || quality >= EquipmentStore.RecycleQualities
            || r.Arguments[1] is not ("True" or "False"))
        {
            r.Notice(Notices.Malformed);
            return;
        }
        var on = r.Arguments[1] == "True";
        database.Run(db => Store.SetRecycling(db, r.AccountId, (int)quality, on));
        r.Reply("zidong_huishou");
    }
}
