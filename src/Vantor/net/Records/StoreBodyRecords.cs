namespace Vantor;

/// <summary>The store catalogue query: a platform number and a category.</summary>
public partial class StoreItemsParams
{
    public int plataforma { get; set; }
    public int categoria { get; set; }
}
