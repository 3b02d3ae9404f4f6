/*
 * Builds the tree of states and cities from a fixed table; each Load call creates new State
 * objects and lists, so a caller can change its result without touching the table or an earlier
 * result.
 */
namespace Vantor;

/// <summary>The Brazilian states (and, where known, their cities) the profile offers for an address.</summary>
public sealed class Cities
{
    public StateCityData data = new();

    public sealed class StateCityData
    {
        public List<State> estados = new();
    }

    public sealed class State
    {
        public string uf = "";
        public string nome = "";
        /// <summary>
        /// Load sets only uf and nome, so this list starts empty, not null, and can be enumerated
        /// at once.
        /// </summary>
        public List<City> cidades = new();
    }

    public sealed class City
    {
        public int id;
        public string nome = "";
    }

    /// <summary>
    /// Load keeps this order, which is by name, not by code: AP (Amapá) stands before AM
    /// (Amazonas).
    /// </summary>
    private static readonly (string Uf, string Nome)[] States =
    [
        ("AC", "Acre"), ("AL", "Alagoas"), ("AP", "Amapá"), ("AM", "Amazonas"), ("BA", "Bahia"), ("CE", "Ceará"),
        ("DF", "Distrito Federal"), ("ES", "Espírito Santo"), ("GO", "Goiás"), ("MA", "Maranhão"), ("MT", "Mato Grosso"),
        ("MS", "Mato Grosso do Sul"), ("MG", "Minas Gerais"), ("PA", "Pará"), ("PB", "Paraíba"), ("PR", "Paraná"),
        ("PE", "Pernambuco"), ("PI", "Piauí"), ("RJ", "Rio de Janeiro"), ("RN", "Rio Grande do Norte"),
        ("RS", "Rio Grande do Sul"), ("RO", "Rondônia"), ("RR", "Roraima"), ("SC", "Santa Catarina"), ("SP", "São Paulo"),
        ("SE", "Sergipe"), ("TO", "Tocantins"),
    ];

    /// <summary>A new asset with the 27 states; the city lists are empty.</summary>
    public static Cities Load() => new() { data = new StateCityData { estados = States.Select(s => new State { uf = s.Uf, nome = s.Nome }).ToList() } };
}
