/*
 * Holds a coin balance and an item list searched by id, with plain data classes beside it.
 * ApplyCopy makes two inventories share one list, so a later AddItem through either shows in both.
 */
using DervinUtil;

namespace Vantor;

/// <summary>The older inventory model the data carries; no flow fills it.</summary>
public class PlayerInventorio : DebugablePrimitive
{
    private readonly MyObservableEvent<int> fundoUpdate = new("PlayerInventoriofundoUpdate");
    public MyObservableEvent<int> FundoUpdate => fundoUpdate;
    public int ZoltCoin;
    public List<InventarioLojaItem> Itens = new();

    public void onUpdateZoltCoin(int value) => ZoltCoin = value;

    public bool HasItem(int id)
    {
        bool has = Itens.Exists(i => i.Id == id);
        log("[" + id + "] = " + (has ? "True" : "False"));
        return has;
    }

    /// <summary>
    /// Goes through HasItem and so writes its log line too: for an absent id 7 the log says "[7] =
    /// False" while this returns true.
    /// </summary>
    public bool DontHaveItem(int id) => !HasItem(id);

    /// <summary>
    /// Duplicate ids are accepted; HasItem only needs one match.
    /// </summary>
    public void AddItem(InventarioLojaItem item) => Itens.Add(item);

    /// <summary>Takes the other record's list itself, not a copy.</summary>
    public void ApplyCopy(PlayerInventorio? pInventario)
    {
        // A null source is logged as an error and leaves the current list in place.
        if (pInventario is null)
        {
            error("pInventario is null");
            return;
        }
        // Only the list is taken over; ZoltCoin keeps its own value.
        Itens = pInventario.Itens;
    }
}

public enum InventarioLojaTipo { AVATAR = 1, FUNDOS = 2, BADGE_CLAN = 3 }

public class InventarioLojaItem
{
    public int Id;
    public InventarioLojaTipo Tipo;
    public string? Url;
    public string? Descricao;
    public int Price;
}

public class UpdateInventarioData
{
    public int? Fundos;
}

public class ZoltCoinPlano
{
    public int id;
    public string? identifier;
    public int zoltcoins;
    public int? product_id_billing;
    public string preco = "R$ 999.99";
}

public class Fundos
{
    public int Id;
    public string? AddressableLabel;
    public int? Fk;
}
