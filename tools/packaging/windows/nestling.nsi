; The Windows installer: the game for every user of the machine in Program Files, a Start menu entry,
; the nestling: links (for all users; a pupil's own `Nestling.exe --install-link-handler` goes over it)
; and an entry in Apps & features that uninstalls it. Silent for deployment: setup.exe /S [/D=FOLDER].
; makensis -DVERSION=1.2.3 -DVERSIONQUAD=1.2.3.0 -DSRCDIR=folder -DOUTFILE=setup.exe nestling.nsi
Unicode true
SetCompressor /SOLID zlib
RequestExecutionLevel admin
!include "MUI2.nsh"
!include "x64.nsh"

Name "Nestling"
OutFile "${OUTFILE}"
InstallDir "$PROGRAMFILES64\Nestling"
InstallDirRegKey HKLM "Software\Nestling" "InstallDir"
VIProductVersion "${VERSIONQUAD}"
VIAddVersionKey "ProductName" "Nestling"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "Nestling setup"
VIAddVersionKey "LegalCopyright" "Nestling"

!define MUI_ICON "${SRCDIR}\nestling.ico"
!define MUI_UNICON "${SRCDIR}\nestling.ico"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "Korean"
!insertmacro MUI_LANGUAGE "English"

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Nestling"
!define LINK_KEY "Software\Classes\nestling"

Section "Nestling"
  SetRegView 64
  SetShellVarContext all
  SetOutPath "$INSTDIR"
  ; a school's own settings survive an update
  IfFileExists "$INSTDIR\nestling.settings.json" 0 +2
    Rename "$INSTDIR\nestling.settings.json" "$INSTDIR\nestling.settings.json.keep"
  File /r "${SRCDIR}\*.*"
  IfFileExists "$INSTDIR\nestling.settings.json.keep" 0 +3
    Delete "$INSTDIR\nestling.settings.json"
    Rename "$INSTDIR\nestling.settings.json.keep" "$INSTDIR\nestling.settings.json"
  WriteUninstaller "$INSTDIR\Uninstall.exe"
  CreateShortCut "$SMPROGRAMS\Nestling.lnk" "$INSTDIR\Nestling.exe" "" "$INSTDIR\Nestling.exe" 0

  WriteRegStr HKLM "${LINK_KEY}" "" "URL:Nestling"
  WriteRegStr HKLM "${LINK_KEY}" "URL Protocol" ""
  WriteRegStr HKLM "${LINK_KEY}\DefaultIcon" "" '"$INSTDIR\Nestling.exe",0'
  WriteRegStr HKLM "${LINK_KEY}\shell\open\command" "" '"$INSTDIR\Nestling.exe" --link "%1"'

  WriteRegStr HKLM "Software\Nestling" "InstallDir" "$INSTDIR"
  WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayName" "Nestling"
  WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKLM "${UNINSTALL_KEY}" "Publisher" "Nestling"
  WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayIcon" '"$INSTDIR\Nestling.exe",0'
  WriteRegStr HKLM "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKLM "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKLM "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKLM "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKLM "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section "Uninstall"
  SetRegView 64
  SetShellVarContext all
  Delete "$SMPROGRAMS\Nestling.lnk"
  DeleteRegKey HKLM "${LINK_KEY}"
  DeleteRegKey HKLM "${UNINSTALL_KEY}"
  DeleteRegKey HKLM "Software\Nestling"
  ; only what the installer put there: a folder chosen by hand may hold other things
  RMDir /r "$INSTDIR\content"
  Delete "$INSTDIR\*.dll"
  Delete "$INSTDIR\*.pdb"
  Delete "$INSTDIR\*.json"
  Delete "$INSTDIR\nestling.ico"
  Delete "$INSTDIR\Nestling.exe"
  Delete "$INSTDIR\Nestling.Server.exe"
  Delete "$INSTDIR\createdump.exe"
  Delete "$INSTDIR\Uninstall.exe"
  RMDir "$INSTDIR"
SectionEnd
