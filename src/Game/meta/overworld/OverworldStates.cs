namespace _Scripts._Behavioral.Overworld.OverworldStates
{
    /// <summary>One step of the overworld's intro; Enter fills the machine and manager first.</summary>
    public abstract class BaseOverworldState(BaseSM stateMachine, string stateName)
    {
        public string stateName = stateName;
        public BaseSM stateMachine = stateMachine;
        public OverworldSM? overworldSm;
        public OverworldManager? overworldManager;

        public virtual void Enter()
        {
            overworldSm = stateMachine as OverworldSM;
            overworldManager = overworldSm?.OverworldManager;
        }

        public virtual void Update() { }

        public virtual void Exit() { }
    }

    /// <summary>Marks the won site, records that the map has shown it, waits, then goes on to the next site.</summary>
    public sealed class LevelSuccessState(BaseSM sm) : BaseOverworldState(sm, "Level Success")
    {
        public override void Enter()
        {
            base.Enter();
            var m = overworldManager;
            var sm = overworldSm;
            if (m == null || sm == null) return;
            var won = m.SiteOf(m.WonLevel);
            if (won != null) m.OverworldCameraHandler?.SetCameraFollower(won.CamPosition.Position);
            m.CheckUnlocks(busy: won);
            m.CompleteSuccessLevel(() =>
            {
                m.MarkWinsShown();
                m.Delay(m.successDelay, () =>
                {
                    sm.CameFromWin = true;
                    sm.ChangeState(sm.HandleLevelState);
                });
            });
        }
    }

    /// <summary>After a win the camera flies on and the road grows; otherwise the camera jumps to the current site.</summary>
    public sealed class HandleLevelState(BaseSM sm) : BaseOverworldState(sm, "Going new Level")
    {
        public override void Enter()
        {
            base.Enter();
            var m = overworldManager;
            var sm = overworldSm;
            if (m == null || sm == null) return;
            var site = m.GetCurrentBuilding();
            m.CheckUnlocks();
            if (sm.CameFromWin)
            {
                if (site != null) m.OverworldCameraHandler?.SetNextCameraPosition(site.CamPosition.Position);
                m.StartLine(() => sm.ChangeState(sm.ActivateLevelState));
                return;
            }
            // A launch or a loss: a win recorded by an older map (shown count ahead) needs no animation either.
            m.MarkWinsShown();
            if (site != null) m.OverworldCameraHandler?.SetCameraFollower(site.CamPosition.Position);
            m.SnapRoad();
            sm.ChangeState(sm.ActivateLevelState);
        }
    }

    /// <summary>The current site pops up.</summary>
    public sealed class ActivateLevelState(BaseSM sm) : BaseOverworldState(sm, "Unlock Level State")
    {
        public override void Enter()
        {
            base.Enter();
            var sm = overworldSm;
            overworldManager?.Activate(() => sm?.ChangeState(sm.ActivateCanvasState));
        }
    }

    /// <summary>The end of the intro: normal speed (a pause held meanwhile stays held), the load panel, free panning.</summary>
    public sealed class ActivateCanvasState(BaseSM sm) : BaseOverworldState(sm, "Activating Canvas")
    {
        public override void Enter()
        {
            base.Enter();
            if (overworldManager == null) return;
            overworldManager.World.FindObjectOfType<OverworldTimeHandler>()?.EndIntro();
            overworldManager.RaiseReached();
        }
    }
}
