namespace Vantor.Zolt.TGM;

/// <summary>Stand-in: the introduction of team play, until the match header and small popups are built.</summary>
public class ModoTimeIntroducaoUI : Singleton<ModoTimeIntroducaoUI>;
