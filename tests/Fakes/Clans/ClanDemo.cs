using Fakes.Accounts;

namespace Fakes.Clans;

/// <summary>
/// Clans on all three back ends over the demo accounts, for a person trying the clan screens. ANA's
/// clan is the same one on each (name and tag), so whichever back end a screen reads she has one clan.
/// </summary>
public static class ClanDemo
{
    public const string Name = "demo";

    /// <summary>Seeds the demo clans (once per registry) and answers the line a person reads.</summary>
    public static string Seed(AccountRegistry accounts)
    {
        var names = accounts.SeedDemoAccounts();
        var ana = accounts.Find("ANA")!;
        var beto = accounts.Find("BETO")!;
        var caio = accounts.Find("CAIO")!;
        var duda = accounts.Find("DUDA")!;
        (ana.Level, beto.Level, caio.Level, duda.Level) = (12, 8, 5, 4);
        var world = accounts.Clans;
        lock (world.Gate)
        {
            if (world.Service.Count == 0 && world.Actions.Count == 0 && world.Older.Count == 0)
            {
                var lobos = world.AddServiceClan("Lobos", "LOB", ana.AccountId);
                lobos.Motto = "Unidos pela matilha";
                lobos.Members[beto.AccountId] = ServiceRoles.Soldier;
                lobos.Inventory.Add("c-badge-01");
                lobos.ActiveContent = "c-badge-01";
                world.ServiceRequests.Add(new ServiceRequest(world.NewRequestId(), lobos.Id, duda.AccountId, 1));
                // The other service clans belong to nobody among the demo accounts.
                foreach (var (name, tag) in new[] { ("Abelha", "ABE"), ("Zeta", "XAB"), ("Cabana", "CAB") })
                {
                    var clan = new ServiceClan { Id = world.NewServiceId(), Name = name, Tag = tag };
                    world.Service.Add(clan);
                }

                var lobosActions = world.AddActionClan(lobos.Name, lobos.Tag, ana.AccountId);
                lobosActions.Motto = lobos.Motto;
                lobosActions.Members[beto.AccountId] = ClanWorld.Membro;
                world.ActionRequests.Add(new ActionRequest(lobosActions.Id, duda.AccountId, IsUserRequest: true));
                world.Actions.Add(new ActionClan { Id = world.NewActionId(), Name = "Corvos", Tag = "COR", IdAvatar = 2 });

                var lobosOlder = world.AddOlderClan(lobos.Name, lobos.Tag, ana.AccountId, lobos.Id);
                lobosOlder.Members[beto.AccountId] = (false, 2);
                lobosOlder.Members[duda.AccountId] = (false, 4);
                lobosOlder.Pontos = 1200;
                (lobosOlder.Points[ana.AccountId], lobosOlder.Points[beto.AccountId], lobosOlder.Points[duda.AccountId]) = (350, 520, 90);
                world.Older.Add(new OlderClan { Id = world.NewOlderId(), Nome = "Legião", Tag = "LEG", IdEscudo = 7, Pontos = 800 });
                world.ChatOn = true;
            }
            return $"clans demo: {names.Count} accounts, {world.Service.Count} service clans, {world.Actions.Count} action-set clans, {world.Older.Count} older clans";
        }
    }
}
