namespace Vantor;

/// <summary>One item of the store list: an energy pack (category 1) and its store product.</summary>
public partial class StoreItem
{
    public int id { get; set; }
    public int idCategoria { get; set; }
    public string? nome { get; set; }
    public string? codigo { get; set; }
    public string? valorMoedaDe { get; set; }
    public string? valorMoeda { get; set; }
    public int valorEnergia { get; set; }
    public bool isPromocao { get; set; }
    public bool isAtivo { get; set; }
    public bool isValido { get; set; }
    public string? label { get; set; }
}

/// <summary>A store list request by platform and category; no flow sends it.</summary>
public sealed class StoreItemRequest
{
    public int platform { get; set; }
    public int idCategoria { get; set; }
}
