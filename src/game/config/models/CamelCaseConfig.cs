using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Config;

/// <summary>The base of models whose keys are their property names in lower camel case.</summary>
/// <remarks>
/// Every model is read onto a newly constructed instance, not onto its <c>Default</c>: a missing key keeps the value of the
/// property's initialiser, and lists, maps and nested classes that the initialiser made are added to.
/// </remarks>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public abstract class CamelCaseConfig;
